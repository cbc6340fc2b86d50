using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Tests.Hosting;

/// <summary>A test of file permissions: skipped when run as root, for whom permissions do not hold.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    [DllImport("libc")]
    static extern uint geteuid();

    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsLinux() && geteuid() == 0) Skip = "run as root, which may write into read-only folders";
    }
}
