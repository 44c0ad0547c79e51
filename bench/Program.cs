using System.Diagnostics;
using System.Globalization;
using RivalRoads.Bench;

// Runs named benchmarks and prints one figure per line: "<name> <value> <unit>".
//   dotnet run -c Release --project bench                 every benchmark
//   dotnet run -c Release --project bench -- NAME ...     only those
//   dotnet run -c Release --project bench -- --list       their names
var all = Benchmarks.All;
if (args.Contains("--list"))
{
    foreach (var b in all) Console.WriteLine($"{b.Name}\t{b.Description}");
    return 0;
}
var unknown = args.Where(a => all.All(b => b.Name != a)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"unknown benchmark(s): {string.Join(", ", unknown)}; --list names them");
    return 2;
}
var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToArray();
if (Debugger.IsAttached || typeof(Program).Assembly.GetCustomAttributes(false).OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled))
    Console.Error.WriteLine("warning: this is a debug build; run with -c Release for real figures");
foreach (var b in chosen)
{
    var value = b.Run();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{b.Name} {value:0.##} {b.Unit}"));
}
return 0;
