namespace KelpMoa.ContentBuilder;

/// <summary>One stage of turning the readable sources in content/ into the packaged folder.</summary>
public interface IContentStep
{
    /// <summary>Short name for the build log.</summary>
    string Name { get; }

    /// <exception cref="ContentBuildException">A source is unusable; the message names it.</exception>
    void Run(ContentBuildContext context);
}
