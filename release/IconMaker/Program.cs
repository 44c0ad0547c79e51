/*
 * Paints and encodes each icon size once into a table keyed by pixel size, then builds every
 * output file from that table.
 */
using RivalRoads.Game;
using RivalRoads.IconMaker;

// usage: IconMaker OUTPUT_FOLDER
// Writes rival-roads-N.png for the hicolor sizes, rival-roads.ico (Windows) and rival-roads.icns (macOS).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconMaker OUTPUT_FOLDER");
    return 2;
}
var folder = Directory.CreateDirectory(args[0]).FullName;
var png = new Dictionary<int, byte[]>();
// The union has nine sizes, as only IcnsTypes adds 1024; an IcoSizes entry outside it would throw
// at the lookup below.
foreach (var size in IconFiles.PngSizes.Concat(IconFiles.IcnsTypes.Keys).Distinct())
    png[size] = IconFiles.Png(size, GameIcon.Paint(size));
foreach (var size in IconFiles.PngSizes)
    File.WriteAllBytes(Path.Combine(folder, $"rival-roads-{size}.png"), png[size]);
File.WriteAllBytes(Path.Combine(folder, "rival-roads.ico"), IconFiles.Ico(IconFiles.IcoSizes.ToDictionary(s => s, s => png[s])));
// The whole table can go in: Icns skips sizes without a type, here 24 and 48.
File.WriteAllBytes(Path.Combine(folder, "rival-roads.icns"), IconFiles.Icns(png));
Console.WriteLine($"icons: {folder}");
return 0;
