using Wheelhouse.Bench;

// Usage: dotnet run -c Release --project bench/Wheelhouse.Bench -- <scenario> [options]
// Each scenario registers itself from its own file (see Scenarios.Register calls).
var name = args.Length > 0 ? args[0] : "";
if (!Scenarios.TryGet(name, out var run))
{
    Console.WriteLine("Scenarios: " + string.Join(", ", Scenarios.Names));
    return name.Length == 0 ? 0 : 1;
}
Wheelhouse.Engine.Log.Sink = null;
run(args.Skip(1).ToArray());
return 0;
