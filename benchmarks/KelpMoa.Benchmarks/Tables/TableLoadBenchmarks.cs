/*
 * Times Config.LoadAll over a packaged folder against a bare read, decode, decrypt and XML scan of
 * the same files. Setup asks ScaledContent for the folder of the current Scale and prepares the
 * file list and key outside the timed methods. ScaledContent returns the build's own folder for
 * scale 1 and otherwise writes an enlarged copy to the temp directory. ThroughputColumn later
 * combines the mean time with the folder's size on disk.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Xml;
using System.Xml.Linq;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using KelpMoa.Tables;

namespace KelpMoa.Benchmarks.Tables;

/// <summary>
/// Decrypting and parsing all 27 packaged tables, as the loading screen and the server do, for the built
/// content and for the same content with every table ten times as long, beside a ceiling: the least any
/// load must do (read the files, Base64, one AES pass, one XML reader pass over every attribute). The
/// Ratio column is the load's time over the ceiling's.
/// </summary>
[Config(typeof(ThroughputConfig))]
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    private string _folder = "";
    private string[] _files = [];
    private byte[] _key = [];

    /// <summary>
    /// ThroughputColumn looks this parameter up by the name "Scale", so the two must be renamed
    /// together.
    /// </summary>
    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = ScaledContent.Folder(Scale);
        _files = new Config().mParseList.Keys.Select(table => PackagedLayout.TablePath(_folder, table)).ToArray();
        _key = XmlManager.FromPackagedFolder(_folder).GetRijndaelManaged().Key;
    }

    [Benchmark(Baseline = true)]
    public long Ceiling()
    {
        long attributes = 0;
        using var aes = Aes.Create();
        aes.Key = _key;
        var settings = new XmlReaderSettings { IgnoreWhitespace = true };
        foreach (string file in _files)
        {
            byte[] text = File.ReadAllBytes(file);
            // The maximum is an upper bound: 8 characters allow 6 bytes, but padding can leave
            // fewer. Only cipherLength bytes are therefore decrypted.
            var cipher = new byte[Base64.GetMaxDecodedFromUtf8Length(text.Length)];
            Base64.DecodeFromUtf8(text, cipher, out _, out int cipherLength);
            byte[] plain = aes.DecryptEcb(cipher.AsSpan(0, cipherLength), PaddingMode.PKCS7);
            using var reader = XmlReader.Create(new MemoryStream(plain), settings);
            while (reader.Read())
            {
                if (reader.MoveToFirstAttribute())
                {
                    // Reading Value makes the reader produce each attribute's text, and returning
                    // the sum keeps that work from being optimized away.
                    do
                        attributes += reader.Value.Length;
                    while (reader.MoveToNextAttribute());
                }
            }
        }

        return attributes;
    }

    [Benchmark]
    public Config LoadAllTables()
    {
        var config = new Config();
        config.LoadAll(_folder);
        return config;
    }

    /// <summary>Adds the packaged bytes read per load and the resulting throughput.</summary>
    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig()
        {
            AddColumn(new ThroughputColumn());
        }
    }

    private sealed class ThroughputColumn : IColumn
    {
        public string Id => "TableThroughput";
        public string ColumnName => "MB/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Packaged (Base64 cipher) megabytes decrypted and parsed per second";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var report = summary[benchmarkCase];
            // A benchmark that produced no statistics has no mean, so its cell shows a dash.
            if (report?.ResultStatistics is not { } stats)
                return "-";
            int scale = (int)benchmarkCase.Parameters["Scale"];
            double megabytes = ScaledContent.PackagedBytes(ScaledContent.Folder(scale)) / 1e6;
            // Mean is in nanoseconds. For example, 2 MB with a mean of 50,000,000 ns is 2 / 0.05,
            // shown as "40.0 (2.00 MB)".
            return $"{megabytes / (stats.Mean / 1e9):F1} ({megabytes:F2} MB)";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}

/// <summary>The built packaged folder, or a copy of it with every table's rows repeated under fresh ids.</summary>
internal static class ScaledContent
{
    /// <summary>
    /// Tried in this order, with case mattering, and the first name found on a row is its id. A row
    /// with both itemID and level has only itemID shifted.
    /// </summary>
    private static readonly string[] _idAttributes = ["ID", "id", "itemID", "taskID", "level"];
    /// <summary>
    /// Keeps copies apart as long as a table's own ids lie less than a million apart: id 205
    /// becomes 1,000,205 in the first copy and 9,000,205 in the ninth.
    /// </summary>
    private const int IdStride = 1_000_000;

    /// <summary>
    /// For scale 1 the result is the build output itself, not a copy, so callers must only read
    /// from it. Other scales delete and rewrite their temp folder on each call.
    /// </summary>
    public static string Folder(int scale)
    {
        string built = BuiltFolder();
        if (scale == 1)
            return built;
        // Made afresh each time so it follows the current build.
        string scaled = Path.Combine(Path.GetTempPath(), $"kelpmoa-tables-x{scale}");
        Write(built, scaled, scale);
        return scaled;
    }

    /// <summary>
    /// Counts the files directly inside the tables folder at their stored, still encoded size.
    /// </summary>
    public static long PackagedBytes(string folder) =>
        Directory.GetFiles(Path.Combine(folder, PackagedLayout.TablesFolder)).Sum(f => new FileInfo(f).Length);

    private static void Write(string built, string scaled, int scale)
    {
        // Everything is built under a temporary name and renamed last, so a failure midway leaves
        // no half-written folder under the final name. The old target is deleted first because
        // Directory.Move refuses an existing one.
        string staging = scaled + ".tmp";
        foreach (string stale in new[] { staging, scaled })
        {
            if (Directory.Exists(stale))
                Directory.Delete(stale, recursive: true);
        }
        CopyFolder(Path.Combine(built, PackagedLayout.TextResourcesFolder), Path.Combine(staging, PackagedLayout.TextResourcesFolder));
        Directory.CreateDirectory(Path.Combine(staging, PackagedLayout.TablesFolder));

        var xmlMgr = XmlManager.FromPackagedFolder(built);
        foreach (string table in new Config().mParseList.Keys)
        {
            var root = XDocument.Parse(xmlMgr.LoadXML(PackagedLayout.TablePath(built, table))).Root!;
            // A snapshot of the original rows. Without the list, each pass would also copy the
            // rows added by earlier passes, and the table would double instead of growing by one
            // set.
            var rows = root.Elements().ToList();
            // Starts at 1 because the originals stay in place: scale 10 adds nine copies.
            for (int copy = 1; copy < scale; copy++)
                root.Add(rows.Select(row => WithIdOffset(row, copy * IdStride)));
            xmlMgr.CreateXML(PackagedLayout.TablePath(staging, table), root.ToString(SaveOptions.DisableFormatting));
        }
        Directory.Move(staging, scaled);
    }

    private static XElement WithIdOffset(XElement row, int offset)
    {
        // Works on a deep copy, so the original row keeps its id for the next pass. Other
        // attributes, including any that refer to ids, stay unchanged. A row with none of the
        // known id attributes throws.
        var copy = new XElement(row);
        XAttribute idAttribute = _idAttributes.Select(name => copy.Attribute(name)).First(a => a != null)!;
        idAttribute.Value = (int.Parse(idAttribute.Value) + offset).ToString();
        return copy;
    }

    /// <summary>
    /// Copies the top level only, without subfolders, and expects a target without files of the
    /// same names, since File.Copy does not overwrite.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>The build's packaged folder at the repository root (benchmarks run from generated projects elsewhere).</summary>
    private static string BuiltFolder()
    {
        // Climbs from the running program's directory to the first parent holding the solution
        // file. Past the drive root Parent is null, which ends the search with the exception
        // below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KelpMoa.slnx")))
            dir = dir.Parent;
        if (dir == null)
            throw new DirectoryNotFoundException("run the benchmarks from inside the repository after a build");
        return Path.Combine(dir.FullName, "artifacts", PackagedLayout.PackagedFolderName);
    }
}
