namespace Nestbreaker.Engine;

/// <summary>Small numbers that tell meshes and materials apart, so the renderer can sort draws by them cheaply.</summary>
internal static class RenderIds
{
    static int _next;

    public static int Next() => Interlocked.Increment(ref _next);
}
