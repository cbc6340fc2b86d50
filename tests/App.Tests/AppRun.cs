namespace Nestbreaker.App.Tests;

/// <summary>Runs the executable's entry point in this process and gathers what it printed, line by line.</summary>
static class AppRun
{
    public static (int Code, string[] Lines) Run(params string[] args)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Program.Main(args); }
        finally { Console.SetOut(old); }
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
