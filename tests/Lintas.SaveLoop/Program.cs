using System.Globalization;
using Lintas.Platform;

// Saves a large settings store over and over, each round a complete new generation, so a test can
// kill this process at any moment and check what the file holds. Prints "saved N" after each save.
// Long strings make the write itself, not the serialising, most of each round.
// Usage: Lintas.SaveLoop FILE KEYS STRING-LENGTH
if (args.Length != 3
    || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int keys) || keys < 1
    || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int length) || length < 0)
{
    Console.Error.WriteLine("Usage: Lintas.SaveLoop FILE KEYS STRING-LENGTH");
    return 2;
}

var log = new Log();
log.AddSink(line => Console.Error.WriteLine(line.ToString()));
var store = FileSettingsStore.Open(args[0], log);
int generation = store.GetInt("generation");
string padding = new('x', length);
while (true)
{
    generation++;
    for (int k = 0; k < keys; k++)
    {
        store.SetInt("i" + k, generation);
        store.SetFloat("f" + k, generation + 0.25f);
        store.SetString("s" + k, "g" + generation.ToString(CultureInfo.InvariantCulture) + padding);
    }
    store.SetInt("generation", generation);
    store.Save();
    if (store.IsDirty) return 1;
    Console.Out.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
