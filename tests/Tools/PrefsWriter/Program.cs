using RivalRoads.Platform.Engine;

// Usage: PrefsWriter <prefs file> <saves>
// Saves "XP" = 1, 2, 3, … with a padding string that grows, and prints each value once its save has returned.
var path = args[0];
var saves = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var prefs = new Preferences(path, new Log(null));
var start = prefs.GetInt("XP", 0);
for (var i = start + 1; i <= start + saves; i++)
{
    prefs.SetInt("XP", i);
    prefs.SetString("padding", new string('x', 2000 + i % 7000));
    prefs.SetFloat("savedVolume", i / 1000f);
    prefs.FlushIfDirty();
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
