using Nestbreaker.Content.Icon;
using StbImageWriteSharp;

// Writes the game's icon (drawn by GameIcon) as PNG files: the window's icon and one a size of the
// desktop's icon theme, into the content folder of the repository this tool was built in, or of the
// content folder given.
string? content = args.Length switch
{
    0 => RepositoryContentFolder(),
    1 when args[0] is not ("-h" or "--help") => Path.GetFullPath(args[0]),
    _ => null,
};
if (content == null)
{
    Console.Error.WriteLine("Usage: iconmaker [CONTENT-FOLDER]   (default: src/Content/content of the repository)");
    return 2;
}
var files = new List<(string Path, int Size)> { (Path.Combine(content, GameIcon.ContentPath), GameIcon.ShippedSize) };
foreach (int size in GameIcon.ThemeSizes) files.Add((Path.Combine(content, GameIcon.ThemePath(size)), size));
foreach (var (path, size) in files)
{
    try
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var fs = File.Create(path))
            new ImageWriter().WritePng(GameIcon.Draw(size), size, size, ColorComponents.RedGreenBlueAlpha, fs);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"iconmaker: cannot write {path}: {e.Message}");
        return 1;
    }
    Console.WriteLine($"iconmaker: wrote {path} ({size}x{size})");
}
return 0;

static string? RepositoryContentFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx")))
            return Path.Combine(dir.FullName, "src", "Content", "content");
    Console.Error.WriteLine("iconmaker: not inside the repository (no Nestbreaker.slnx above this folder); give a CONTENT-FOLDER");
    return null;
}
