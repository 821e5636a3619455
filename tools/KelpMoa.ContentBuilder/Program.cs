using KelpMoa.ContentBuilder;

// Usage: KelpMoa.ContentBuilder --content <content folder> --out <packaged folder>
string? contentRoot = null;
string? outputRoot = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--content": contentRoot = args[i + 1]; break;
        case "--out": outputRoot = args[i + 1]; break;
        default:
            Console.Error.WriteLine($"content builder: unknown option {args[i]}");
            return 2;
    }
}
if (contentRoot == null || outputRoot == null || args.Length % 2 != 0)
{
    Console.Error.WriteLine("usage: KelpMoa.ContentBuilder --content <content folder> --out <packaged folder>");
    return 2;
}

try
{
    ContentPipeline.Run(new ContentBuildContext(contentRoot, outputRoot, Console.Out));
    return 0;
}
catch (ContentBuildException e)
{
    // MSBuild picks up "error :" lines and fails the build with the message.
    Console.Error.WriteLine($"error : {e.Message}");
    return 1;
}
