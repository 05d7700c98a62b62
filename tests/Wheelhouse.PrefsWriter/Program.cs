using System.Globalization;
using Wheelhouse.Engine;

// Usage: Wheelhouse.PrefsWriter PATH KEYS
// Writes bursts of changes to the store at PATH until it is killed. Every burst sets all
// KEYS int, float and string keys from the same burst number, so a reader can tell whether
// what it finds came from one complete flush.
if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int keys))
{
    Console.Error.WriteLine("usage: Wheelhouse.PrefsWriter PATH KEYS");
    return 2;
}

Log.Sink = null;
var store = PreferenceStore.Open(args[0]);
if (store.Recovered)
{
    Console.WriteLine("recovered");
    return 3;
}

int burst = store.GetInt("burst");
Console.WriteLine("ready");
Console.Out.Flush();

while (true)
{
    burst++;
    for (int i = 0; i < keys; i++)
    {
        store.SetInt(BurstValues.IntKey(i), burst);
        store.SetFloat(BurstValues.FloatKey(i), BurstValues.Float(burst, i));
        store.SetString(BurstValues.StringKey(i), BurstValues.Text(burst, i));
    }
    store.SetInt("burst", burst);
    store.FlushIfChanged();
}
