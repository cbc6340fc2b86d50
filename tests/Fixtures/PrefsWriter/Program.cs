using Nestbreaker.Engine;

namespace Nestbreaker.PrefsWriter;

/// <summary>
/// Writes the preference store in a tight loop until killed: every save holds "a" == "b" == "c"
/// (as int, float and string), so a reader can tell a torn write from a whole one.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
}
