namespace Wheelhouse.Bench;

/// <summary>The benchmark scenarios by name; each file adds its own with a module initializer.</summary>
internal static class Scenarios
{
    private static readonly SortedDictionary<string, Action<string[]>> all = new(StringComparer.OrdinalIgnoreCase);

    public static void Register(string name, Action<string[]> run) => all[name] = run;

    public static bool TryGet(string name, out Action<string[]> run) => all.TryGetValue(name, out run!);

    public static IEnumerable<string> Names => all.Keys;
}
