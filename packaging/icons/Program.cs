/*
 * Calls the painter once for each desktop size and overwrites same-named icons from an earlier
 * run.
 */
using CityDrive.Desktop.Icon;

// usage: CityDrive.Icons FOLDER — writes citydrive-SIZE.png for each desktop size, citydrive.ico and citydrive.icns.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CityDrive.Icons FOLDER");
    return 2;
}
// An existing folder is accepted and a missing one is created, parents included; the full path
// feeds the closing message.
string folder = Directory.CreateDirectory(args[0]).FullName;
foreach (int size in IconFiles.DesktopSizes)
{
    File.WriteAllBytes(Path.Combine(folder, $"citydrive-{size}.png"), IconFiles.Png(IconPainter.Paint(size), size));
}
File.WriteAllBytes(Path.Combine(folder, "citydrive.ico"), IconFiles.Ico());
File.WriteAllBytes(Path.Combine(folder, "citydrive.icns"), IconFiles.Icns());
Console.WriteLine($"icons written to {folder}");
return 0;
