using Nestbreaker.Content.Icon;
using StbImageWriteSharp;

// Writes the game's icon (drawn by GameIcon) as a PNG: by default to the content's icons folder of the
// repository this tool was built in, or to the path given.
string? outPath = args.Length switch
{
    0 => RepositoryIconPath(),
    1 when args[0] is not ("-h" or "--help") => Path.GetFullPath(args[0]),
    _ => null,
};
if (outPath == null)
{
    Console.Error.WriteLine("Usage: iconmaker [PATH]   (default: src/Content/content/" + GameIcon.ContentPath + " of the repository)");
    return 2;
}
try
{
    Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
    using (var fs = File.Create(outPath))
        new ImageWriter().WritePng(GameIcon.Draw(GameIcon.ShippedSize), GameIcon.ShippedSize, GameIcon.ShippedSize, ColorComponents.RedGreenBlueAlpha, fs);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"iconmaker: cannot write {outPath}: {e.Message}");
    return 1;
}
Console.WriteLine($"iconmaker: wrote {outPath} ({GameIcon.ShippedSize}x{GameIcon.ShippedSize})");
return 0;

static string? RepositoryIconPath()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx")))
            return Path.Combine(dir.FullName, "src", "Content", "content", GameIcon.ContentPath);
    Console.Error.WriteLine("iconmaker: not inside the repository (no Nestbreaker.slnx above this folder); give a PATH");
    return null;
}
