using System.Text.RegularExpressions;

namespace KelpMoa.Content.Tests;

/// <summary>
/// Every widget path the client, the bot and the end-to-end tests spell out leads to an object of the UI
/// templates, so a renamed template child fails here instead of leaving a dead button behind.
/// </summary>
public sealed partial class WidgetPathTests
{
    private static readonly string[] _sourceFolders = ["src/KelpMoa.Client", "src/KelpMoa/Autoplay", "tests/KelpMoa.EndToEnd.Tests"];

    [Fact]
    public void Every_literal_widget_path_leads_to_a_template_object()
    {
        var templates = TemplateTree.Load(Path.Combine(Repo.ContentRoot, "templates", "ui"));
        var sources = _sourceFolders
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(Repo.Root, folder), "*.cs", SearchOption.AllDirectories))
            .Where(file => !file.Contains("/obj/", StringComparison.Ordinal) && !file.Contains("/bin/", StringComparison.Ordinal))
            .ToDictionary(file => Path.GetRelativePath(Repo.Root, file), File.ReadAllText);
        var made = sources.Values.SelectMany(text => MadeInCodePattern().Matches(text))
            .Select(m => (Name: m.Groups["name"].Value, Numbered: m.Groups["numbered"].Success))
            .ToList();
        bool MadeInCode(string name) => made.Any(m => name == m.Name || (m.Numbered && name.StartsWith(m.Name, StringComparison.Ordinal) && name[m.Name.Length..].All(char.IsAsciiDigit)));

        var lookups = sources.SelectMany(source => LookupPattern().Matches(source.Value).Select(m => (File: source.Key, Match: m)))
            // After a constant the literal may only finish a name ("baoxiang" + "1"); a path goes on with a letter.
            .Where(l => !l.Match.Groups["prefix"].Success || char.IsLetter(l.Match.Groups["path"].Value[0]))
            .ToList();
        var lost = lookups.Where(l => !templates.Leads(l.Match.Groups["path"].Value, MadeInCode))
            .Select(l => "\"" + l.Match.Groups["path"].Value + "\" in " + l.File)
            .Distinct()
            .ToList();

        Assert.True(lookups.Count > 100, "only " + lookups.Count + " widget paths found: the pattern no longer matches the lookups");
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }

    // A lookup whose path argument is a literal, after an optional receiver argument and an optional constant prefix.
    [GeneratedRegex("""\b(?:Find|FindChild|FindText|FindObject|FindButton|WireButton|Click|Text|IsShown|Child|TextOf|CanTap|ScreenCentre|Exists|Drag|DragTo)\((?:[A-Za-z_][\w.!]*(?:\(\))?, )?(?<prefix>[A-Za-z_][\w.]* \+ )?"(?<path>[^"]+)"\s*[,)]""")]
    private static partial Regex LookupPattern();

    // The objects the code makes and names itself (a name, or a name followed by a number), and the names it
    // gives the screens it places.
    [GeneratedRegex("""(?:CreateUI\(|new GameObject\(|CreateNewLayer<\w+>\(\w+, |const string \w*Name = )"(?<name>[^"]+)"(?<numbered> \+)?""")]
    private static partial Regex MadeInCodePattern();
}
