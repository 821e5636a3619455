using System.Xml;
using KelpMoa.Tables;

namespace KelpMoa.ContentBuilder.Steps;

/// <summary>
/// Encrypts every content/tables/&lt;name&gt;.xml into configdata/&lt;name&gt;.xml with the key derived from the
/// packed key resources, exactly as the game derives it. Comments help the sources but are not records, so
/// they are left out of the packaged files.
/// </summary>
public sealed class TableEncryptStep : IContentStep
{
    private const string SourceFolder = "tables";
    private const string RootElement = "root";

    public string Name => "tables";

    public void Run(ContentBuildContext context)
    {
        string sourceFolder = context.SourcePath(SourceFolder);
        string[] sources = Directory.Exists(sourceFolder)
            ? Directory.GetFiles(sourceFolder, "*" + PackagedLayout.TableExtension)
            : [];
        Array.Sort(sources, StringComparer.Ordinal);

        var xmlMgr = XmlManager.FromPackagedFolder(context.OutputRoot);
        int written = 0;
        foreach (string source in sources)
        {
            string tableName = Path.GetFileNameWithoutExtension(source);
            string cipherText = xmlMgr.Encrypt(PackagedXml(source));
            if (context.WriteIfChanged(PackagedLayout.TablePath(context.OutputRoot, tableName),
                    XmlManager.stringToUTF8ByteArray(cipherText)))
                written++;
        }

        context.DeleteOrphans(context.OutputPath(PackagedLayout.TablesFolder), "*" + PackagedLayout.TableExtension,
            sources.Select(Path.GetFileName).ToHashSet()!);
        context.Log.WriteLine($"  {sources.Length} tables, {written} rewritten");
    }

    /// <summary>The source document with its comments removed, checked to be a table document.</summary>
    private static string PackagedXml(string source)
    {
        var document = new XmlDocument { PreserveWhitespace = true };
        try
        {
            document.Load(source);
        }
        catch (XmlException e)
        {
            throw new ContentBuildException($"{source}({e.LineNumber},{e.LinePosition}): {e.Message}", e);
        }
        if (document.DocumentElement?.Name != RootElement)
            throw new ContentBuildException($"{source}: the document element must be <{RootElement}>");

        foreach (XmlNode comment in document.SelectNodes("//comment()")!.Cast<XmlNode>().ToList())
            comment.ParentNode!.RemoveChild(comment);
        return document.OuterXml;
    }
}
