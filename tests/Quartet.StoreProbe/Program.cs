using System.Globalization;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

// Two modes, both run as a child process by the store tests.
//  SETTINGS_FILE [COUNT]: writes key_i = i one key at a time and prints i only after the write has
//    returned, so whoever kills this process knows exactly which writes were acknowledged.
//  --folder DATA_FOLDER: opens the folder as the app does (its lock first, then the store), then
//    answers commands from standard input, one line each: "set KEY VALUE", "fill KEY CHARS"
//    (a long value), "get KEY", "length KEY", "quit".
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Quartet.StoreProbe SETTINGS_FILE [COUNT] | --folder DATA_FOLDER");
    return 2;
}

var log = new TextLog(null);
using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
if (args[0] == "--folder")
{
    string folder = args[1];
    Directory.CreateDirectory(folder);
    bool held = false;
    DataFolderLock? folderLock = null;
    if (!DataFolderLock.TryAcquire(folder, out folderLock, out held, out string error) && !held)
    {
        Console.Error.WriteLine("lock: " + error);
    }

    ISettingsStore opened = held ? SettingsStoreFactory.OpenReadOnly(folder, log, SettingsStoreFactory.HeldReason) : SettingsStoreFactory.Open(folder, log);
    output.WriteLine($"open persistent={opened.IsPersistent} held={held} reason={opened.NotSavedReason}");
    for (string? line = Console.ReadLine(); line is not null; line = Console.ReadLine())
    {
        string[] w = line.Split(' ', 3);
        switch (w[0])
        {
            case "set":
                output.WriteLine($"set {opened.SetString(w[1], w[2])} reason={opened.NotSavedReason}");
                break;
            case "fill":
                output.WriteLine($"fill {opened.SetString(w[1], new string('x', int.Parse(w[2], CultureInfo.InvariantCulture)))} reason={opened.NotSavedReason}");
                break;
            case "get":
                output.WriteLine("get " + opened.GetString(w[1]));
                break;
            case "length":
                output.WriteLine("length " + opened.GetString(w[1]).Length.ToString(CultureInfo.InvariantCulture));
                break;
            case "quit":
                bool saved = opened.Flush();
                (opened as IDisposable)?.Dispose();
                folderLock?.Dispose();
                output.WriteLine($"closed saved={saved}");
                return 0;
        }
    }

    return 0;
}

int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
using var store = new SqliteSettingsStore(args[0], log);
if (!store.IsPersistent)
{
    Console.Error.WriteLine("store is not persistent");
    return 1;
}

for (int i = 0; i < count; i++)
{
    store.SetInt("key_" + i.ToString(CultureInfo.InvariantCulture), i);
    output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
}

return 0;
