using System.Globalization;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

// Writes key_i = i one key at a time and prints i only after the write has returned, so whoever
// kills this process knows exactly which writes were acknowledged.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Quartet.StoreProbe SETTINGS_FILE [COUNT]");
    return 2;
}

int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
var log = new TextLog(null);
using var store = new SqliteSettingsStore(args[0], log);
if (!store.IsPersistent)
{
    Console.Error.WriteLine("store is not persistent");
    return 1;
}

using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
for (int i = 0; i < count; i++)
{
    store.SetInt("key_" + i.ToString(CultureInfo.InvariantCulture), i);
    output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
}

return 0;
