namespace RivalRoads.Game.Editor;

/// <summary><c>rival-roads --check-route FILE</c>: checks a route file with no window, one line per problem with its place.</summary>
public static class RouteCheckCommand
{
    /// <summary>0 when the route can be raced, 1 when it cannot (or cannot be read).</summary>
    public static int Run(string path, TextWriter output)
    {
        if (!RouteFile.TryLoad(path, strict: false, out var route, out var error))
        {
            output.WriteLine(error);
            return 1;
        }
        var problems = RouteCheck.Check(route!);
        var shown = Path.GetFileName(path);
        foreach (var p in problems) output.WriteLine($"{shown}: {p.Place}: {p.Message}");
        if (problems.Count == 0) output.WriteLine($"{shown}: \"{route!.Name}\", {route.RouteLength / 1000f:0.00} km, {route.Segments.Length} sections: ready to race");
        return problems.Count == 0 ? 0 : 1;
    }
}
