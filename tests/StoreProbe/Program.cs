using System.Globalization;
using GirderHero.Platform;

// StoreProbe get DIR KEY...            prints "KEY=VALUE" (int), "KEY=VALUEf" (float) or "KEY missing" per key
// StoreProbe set DIR KEY=INT|KEY=FLOATf...
// StoreProbe burst DIR                 writes k0, k1, … (value 7·i + 3) and after each "counter" = i, for ever,
//                                      printing "wrote i" every 100 keys; the test kills it
// StoreProbe hold DIR                  takes the store file's write lock, prints "holding", keeps it until a line
//                                      (or the end) arrives on standard input, then prints "released"
Debug.echoToConsole = false;
if (args.Length < 2) { Console.Error.WriteLine("usage: StoreProbe get|set|burst|hold DIR ..."); return 2; }
if (args[0] == "hold")
{
    // a second program that keeps the file busy, as another copy of the game or a backup tool might
    using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(args[1], LocalStore.FileName)};Pooling=false");
    conn.Open();
    using (var begin = conn.CreateCommand()) { begin.CommandText = "PRAGMA busy_timeout=10000; BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
    Console.WriteLine("holding"); Console.Out.Flush();
    Console.In.ReadLine();
    using (var commit = conn.CreateCommand()) { commit.CommandText = "COMMIT"; commit.ExecuteNonQuery(); }
    Console.WriteLine("released"); Console.Out.Flush();
    return 0;
}
LocalStore.Open(args[1]);
var inv = CultureInfo.InvariantCulture;
switch (args[0])
{
    case "get":
        foreach (var key in args.Skip(2))
        {
            if (!PlayerPrefs.HasKey(key)) Console.WriteLine($"{key} missing");
            else if (PlayerPrefs.GetInt(key, int.MinValue) is var i && i != int.MinValue) Console.WriteLine($"{key}={i.ToString(inv)}");
            else Console.WriteLine($"{key}={PlayerPrefs.GetFloat(key).ToString("R", inv)}f");
        }
        break;
    case "set":
        foreach (var pair in args.Skip(2))
        {
            int eq = pair.LastIndexOf('=');
            string key = pair[..eq], value = pair[(eq + 1)..];
            if (value.EndsWith('f')) PlayerPrefs.SetFloat(key, float.Parse(value[..^1], inv));
            else PlayerPrefs.SetInt(key, int.Parse(value, inv));
        }
        Console.WriteLine("set");
        break;
    case "burst":
        for (int i = 0; ; i++)
        {
            PlayerPrefs.SetInt("k" + i.ToString(inv), 7 * i + 3);
            PlayerPrefs.SetInt("counter", i);
            if (i % 100 == 0) { Console.WriteLine($"wrote {i}"); Console.Out.Flush(); }
        }
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
foreach (var line in Debug.Lines) Console.Error.WriteLine("log " + line.level + " " + line.message);
LocalStore.CloseCurrent();
return 0;
