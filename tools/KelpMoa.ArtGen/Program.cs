using KelpMoa.ArtGen;

// Writes every SVG source under content/art (only files whose text changed, so the rasteriser skips the
// rest), removes sources that no family draws any more, and optionally renders a contact sheet.
//   dotnet run --project tools/KelpMoa.ArtGen -- [--out content/art] [--sheet sheet.png [--filter text] [--cell pixels]]
var output = Path.Combine(FindRepoRoot(), "content", "art");
string? sheet = null;
var sheetFilter = "";
var sheetCell = 96;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out":
            output = Path.GetFullPath(args[++i]);
            break;
        case "--sheet":
            sheet = Path.GetFullPath(args[++i]);
            break;
        case "--filter":
            sheetFilter = args[++i];
            break;
        case "--cell":
            sheetCell = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}

var pieces = ArtCatalogue.All().ToList();
var result = new SourceWriter(output).Write(pieces);
Console.WriteLine($"{pieces.Count} sources: {result.Written} written, {result.Unchanged} unchanged, {result.Removed} removed");
if (sheet is not null)
{
    ContactSheet.Render(pieces.Where(p => p.IsPicture && p.Path.Contains(sheetFilter, StringComparison.Ordinal)).ToList(), sheet, sheetCell);
    Console.WriteLine($"contact sheet: {sheet}");
}

return 0;

static string FindRepoRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "KelpMoa.slnx")))
    {
        dir = dir.Parent;
    }

    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
