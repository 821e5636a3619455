namespace KelpMoa.ArtGen;

/// <summary>
/// One source file: its path under the art folder (without the extension) and how to write it. Pictures
/// are SVG; the rig descriptions that go with the model parts are JSON.
/// </summary>
public sealed record ArtPiece(string Path, Func<string> Draw, string Extension = ".svg")
{
    public bool IsPicture => Extension == ".svg";
}

/// <summary>A family of pictures drawn from shared rules (icons, dice, soldiers, ...).</summary>
public interface IArtFamily
{
    IEnumerable<ArtPiece> Pieces();
}
