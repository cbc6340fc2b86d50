using Nestbreaker.Engine;

namespace Nestbreaker.PrefsWriter;

/// <summary>
/// Child process for the preference-store tests. With a folder only, writes the store in a tight loop
/// until killed: every save holds "a" == "b" == "c" (as int, float and string), so a reader can tell
/// a torn write from a whole one. With "--host FOLDER KEY VALUE", runs a headless host that catches
/// stop signals, sets one value that only the save on the way out can write, prints "set" and runs
/// until stopped, exiting with the host's code. With "--exit FOLDER KEY VALUE", the same host ends the
/// process with Environment.Exit after some frames, without its own shutdown.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "--host") return RunHost(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length == 4 && args[0] == "--exit") return ExitMidRun(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        Log.ToConsole = false;
        var store = new PreferenceStore(args[0]);
        int n = store.GetInt("a", 0);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            n++;
            store.SetInt("a", n);
            store.SetFloat("b", n);
            store.SetString("c", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString("padding", new string('x', 1000 + n % 3000)); // vary the size so partial writes would show
            store.Save();
        }
    }

    static int ExitMidRun(string folder, string key, int value)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = folder, CatchStopSignals = true, FixedFrameSeconds = 0.02 });
        Prefs.Store!.SaveDelay = double.MaxValue;
        Prefs.SetInt(key, value);
        host.Run(10);
        Environment.Exit(4); // as a library or a handler might: the host's own shutdown never runs
        return 0;
    }

    static int RunHost(string folder, string key, int value)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = folder, CatchStopSignals = true });
        Prefs.Store!.SaveDelay = double.MaxValue; // nothing is written on the way unless the stop saves it
        Prefs.SetInt(key, value);
        Console.Out.WriteLine("set");
        Console.Out.Flush();
        host.Run();
        host.Dispose();
        return host.StopSignalExitCode ?? (host.PreferencesSaved ? 0 : 1);
    }
}
