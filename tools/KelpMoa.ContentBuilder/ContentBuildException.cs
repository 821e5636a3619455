namespace KelpMoa.ContentBuilder;

/// <summary>A content source that cannot be packaged; the message names the file and the reason.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
