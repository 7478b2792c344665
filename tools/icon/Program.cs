using Kerbside.Tools.Icon;

// Writes the icon files into the folder given (the repository's assets/ by default).
var folder = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets");
folder = Path.GetFullPath(folder);
Directory.CreateDirectory(folder);
var png = IconFiles.Png(IconPainter.Paint(IconPainter.Size), IconPainter.Size);
File.WriteAllBytes(Path.Combine(folder, "icon.png"), png);
File.WriteAllBytes(Path.Combine(folder, "icon.ico"), IconFiles.Ico(png, IconPainter.Size));
File.WriteAllBytes(Path.Combine(folder, "icon.icns"), IconFiles.Icns(png));
Console.WriteLine($"icon.png, icon.ico and icon.icns written to {folder}");
