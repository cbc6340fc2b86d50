using System.Globalization;

namespace Nestbreaker.Bench.Load;

/// <summary>This process's memory as the kernel counts it (/proc/self/status), for the memory benchmarks.</summary>
internal static class ProcessStatus
{
    /// <summary>The named fields ("VmRSS", "RssAnon", ...) in MB, in the order asked; 0 for one the kernel does not give.</summary>
    public static double[] Megabytes(params string[] fields)
    {
        var values = new double[fields.Length];
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            int i = Array.IndexOf(fields, line[..colon]);
            if (i >= 0) values[i] = double.Parse(line[(colon + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        return values;
    }
}
