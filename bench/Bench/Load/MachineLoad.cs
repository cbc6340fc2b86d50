namespace Nestbreaker.Bench.Load;

/// <summary>The machine's load as `uptime` shows it (the 1, 5 and 15 minute averages and the cores), printed beside every figure of a shared machine.</summary>
public static class MachineLoad
{
    public static string Now()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
