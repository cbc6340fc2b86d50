namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>A window test: skipped with the reason when Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbFixture.FindOnPath("Xvfb") == null)
            Skip = "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri); window tests are skipped.";
    }
}
