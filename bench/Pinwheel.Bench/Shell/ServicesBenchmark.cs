/*
 * Measures the key-value store against the sqlite3 tool, and the speed of CSV decoding. The first
 * argument picks one part, and without it Run does both. Store alternates timed rounds of
 * SQLite.Instance and of a sqlite3 process fed by PeerScript, each on its own database file, while
 * Csv decodes a generated text held in memory. Both parts take their seconds from Time and report
 * a Median.
 */
using System.Diagnostics;
using System.Text;
using Pinwheel.IO;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Shell;

/// <summary>
/// The key-value store beside the sqlite3 command-line tool running the same statements on the same kind of
/// file (write-ahead journal, full sync, each write its own transaction), in alternating rounds; and CSV decoding.
/// </summary>
public sealed class ServicesBenchmark : IBenchmark
{
    const string Table = "bench";

    public string Name => "services";
    public string Description => "SetValue/GetValue pairs on one table of 10,000 keys beside sqlite3; CSV decoding of 10 MB [store|csv] [keys] [rounds]";

    public int Run(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        int keys = args.Length > 1 ? int.Parse(args[1]) : 10_000;
        int rounds = args.Length > 2 ? int.Parse(args[2]) : 3;
        string root = Directory.CreateTempSubdirectory("pinwheel-bench-services-").FullName;
        try
        {
            if (which is "all" or "store") Store(root, keys, rounds);
            if (which is "all" or "csv") Csv();
        }
        finally
        {
            Directory.Delete(root, true);
        }
        return 0;
    }

    static void Store(string root, int keys, int rounds)
    {
        if (!CanRun("sqlite3"))
        {
            Console.WriteLine("store: the sqlite3 tool is missing (Debian package sqlite3); no figures");
            return;
        }
        Folders.Use(new FolderLayout(Path.Combine(root, "ours"), Path.Combine(root, "assets"), Path.Combine(root, "cache"), root));
        string ourFile = Path.Combine(root, "ours", "data.db");
        string peerFile = Path.Combine(root, "peer", "data.db");
        Directory.CreateDirectory(Path.GetDirectoryName(peerFile)!);
        string script = PeerScript(keys);
        Log.ConsoleEnabled = false;
        var ours = new List<double>();
        var peer = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            // Each round starts without a database, so SetValue meets only new keys, which is the
            // case PeerScript writes out as INSERT. The store was closed at the end of the round
            // before, so its file is not in use here.
            Delete(ourFile);
            ours.Add(Time(() =>
            {
                // Opening and closing the store belong to the timed work, just as starting and
                // ending the process do on the peer's side.
                var store = SQLite.Instance;
                if (!store.IsOpen) store.Open();
                for (int i = 0; i < keys; i++)
                {
                    string key = "key" + i;
                    store.SetValue(Table, key, i);
                    store.GetValue(Table, key, 0);
                }
                store.CloseDB();
            }));
            Delete(peerFile);
            peer.Add(Time(() => RunPeer(peerFile, script)));
        }
        Log.ConsoleEnabled = true;
        Console.WriteLine($"store ours:    {keys / Median(ours):F0} SetValue/GetValue pairs per second ({keys:N0} keys, rounds: {string.Join(", ", ours.Select(s => $"{s:F2} s"))})");
        Console.WriteLine($"store sqlite3: {keys / Median(peer):F0} pairs per second, the same statements ({string.Join(", ", peer.Select(s => $"{s:F2} s"))})");
    }

    /// <summary>What the store runs for one SetValue of a new key and one GetValue, with the values written in.</summary>
    static string PeerScript(int keys)
    {
        var sql = new StringBuilder("PRAGMA journal_mode=WAL;\nPRAGMA synchronous=FULL;\n");
        string ensure = $"CREATE TABLE IF NOT EXISTS \"{Table}\" (id INTEGER PRIMARY KEY, key TEXT, value TEXT);\n";
        // Six statements a key, so 10,000 keys make 60,000. There is no BEGIN, so each INSERT
        // commits by itself, as separate SetValue calls would.
        for (int i = 0; i < keys; i++)
        {
            string key = "'key" + i + "'";
            sql.Append(ensure).Append($"SELECT COUNT(id) as c FROM \"{Table}\" WHERE key = {key};\n");
            sql.Append($"INSERT INTO \"{Table}\" (key, value) VALUES ({key},'{i}');\n");
            sql.Append(ensure).Append($"SELECT COUNT(id) as c FROM \"{Table}\" WHERE key = {key};\n");
            sql.Append($"SELECT value FROM \"{Table}\" WHERE key = {key};\n");
        }
        return sql.ToString();
    }

    static void RunPeer(string file, string script)
    {
        var info = new ProcessStartInfo("sqlite3", [file]) { RedirectStandardInput = true, RedirectStandardOutput = true };
        using var process = Process.Start(info)!;
        // Reading starts before the script is written. Otherwise sqlite3 could fill its output
        // pipe and stop taking input, and the two processes would wait for each other.
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardInput.Write(script);
        // End of input is what makes sqlite3 exit; without it the wait for the output would not
        // return.
        process.StandardInput.Close();
        output.Wait();
        process.WaitForExit();
    }

    static void Csv()
    {
        string text = CsvText(10_000_000);
        // CsvText stops by characters, but the two Chinese characters in each row take six bytes
        // in UTF-8, so the size in bytes is above 10 MB and is counted here.
        double mb = Encoding.UTF8.GetByteCount(text) / 1e6;
        // This decode is not timed: it supplies the row count and runs the decoder once before the
        // five measured passes.
        int rows = CSV.Decode(text)!.Count;
        var times = new List<double>();
        for (int i = 0; i < 5; i++) times.Add(Time(() => CSV.Decode(text)));
        Console.WriteLine($"csv decode: {mb / Median(times):F0} MB/s ({mb:F1} MB, {rows:N0} rows, median of 5: {Median(times) * 1000:F0} ms)");
    }

    /// <summary>A table of levels: plain, quoted (commas, doubled quotes, line breaks) and Chinese fields, rows ending in CR LF.</summary>
    static string CsvText(int bytes)
    {
        var random = new Random(3);
        // The last row may pass the limit, and the 256 spare characters hold it without the buffer
        // growing.
        var text = new StringBuilder(bytes + 256);
        for (int row = 0; text.Length < bytes; row++)
        {
            // Seven fields a row, the sixth empty. The quoted one decodes to a, b "c", a line
            // break and d, so a row spans two lines of text.
            text.Append(row).Append(",level_").Append(random.Next(1000)).Append(",\"a, b \"\"c\"\"\nd\",")
                .Append("苹果").Append(random.Next(100)).Append(',').Append(random.NextDouble().ToString("F4")).Append(",,end\r\n");
        }
        return text.ToString();
    }

    /// <summary>
    /// True if the tool starts and exits with code 0; a tool that cannot be started raises the
    /// exception caught below.
    /// </summary>
    static bool CanRun(string tool)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, ["-version"]) { RedirectStandardOutput = true })!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    static void Delete(string databaseFile)
    {
        // In write-ahead mode SQLite keeps these two files beside the database, and they must go
        // with it for a round to start empty.
        foreach (string suffix in new[] { "", "-wal", "-shm" }) File.Delete(databaseFile + suffix);
    }

    static double Time(Action work)
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Needs at least one time. An even count takes the upper of the two middle values: with 4
    /// times, index 2 is the third smallest.
    /// </summary>
    static double Median(List<double> times)
    {
        var sorted = times.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
