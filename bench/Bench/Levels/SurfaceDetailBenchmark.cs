using System.Diagnostics;
using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Bench.Levels;

/// <summary>
/// What the close-up grain of the level materials costs: the Station drawn with its materials' grain and
/// with none, in alternating blocks of frames in one run, from two views: a hand's breadth from the hub's
/// south wall (the grain over the whole picture) and the player's start view. Prints mean frame times and
/// their ratio for each view. Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- detail`.
/// </summary>
public static class SurfaceDetailBenchmark
{
    const int Warmup = 60, Settle = 5, Block = 60, Rounds = 5;

    public static int Run()
    {
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-bench"), FixedFrameSeconds = 1.0 / 60.0, LogToFile = false };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null)
        {
            Console.Error.WriteLine($"detail benchmark: {error}");
            return 3;
        }
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Station");
        host.Frame();
        var body = RigidbodyFirstPersonController.Instance!;
        body.Enabled = false; // the view stays where it is put
        var rigid = body.GetComponent<RigidBody>()!;
        rigid.IsKinematic = true;
        for (int i = 0; i < Warmup; i++) host.Frame();

        var materials = SceneObject.FindObjectsOfType<MeshRenderer>().Select(r => r.Material).OfType<Material>().Distinct().Where(m => m.DetailStrength > 0f).ToList();
        var strengths = materials.ToDictionary(m => m, m => m.DetailStrength);
        if (materials.Count == 0)
        {
            Console.Error.WriteLine("detail benchmark: no material of the Station has grain");
            return 1;
        }

        var start = body.Transform.Position;
        var startTurn = body.Transform.Rotation;
        var views = new (string Name, Vector3 At, Quaternion Turn)[]
        {
            ("against the hub's south wall", new Vector3(0f, 0.9f, -9.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)),
            ("the start view", start, startTurn),
        };
        Console.WriteLine($"detail benchmark, the Station at 1280x720, {Block * Rounds} frames each, {materials.Count} materials with grain");
        var sw = new Stopwatch();
        foreach (var (name, at, turn) in views)
        {
            rigid.MovePosition(at);
            body.Transform.Rotation = turn;
            body.mouseLook.Init(body.Transform, body.cam!.Transform);
            for (int i = 0; i < Settle; i++) host.Frame();
            double with = 0, without = 0;
            for (int r = 0; r < Rounds; r++)
            {
                for (int s = 0; s < 2; s++)
                {
                    bool on = s == 0;
                    foreach (var m in materials) m.DetailStrength = on ? strengths[m] : 0f;
                    for (int i = 0; i < Settle; i++) host.Frame();
                    sw.Restart();
                    for (int i = 0; i < Block; i++) host.Frame();
                    if (on) with += sw.Elapsed.TotalMilliseconds;
                    else without += sw.Elapsed.TotalMilliseconds;
                }
            }
            int frames = Block * Rounds;
            Console.WriteLine($"  {name,-30} grain {with / frames,7:0.000} ms/frame   none {without / frames,7:0.000} ms/frame   ratio {with / without,5:0.00}x (grain / none)");
        }
        return 0;
    }
}
