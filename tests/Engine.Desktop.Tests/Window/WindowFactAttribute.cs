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

/// <summary>A window test with cases: skipped with the reason when Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XvfbFixture.FindOnPath("Xvfb") == null)
            Skip = "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri); window tests are skipped.";
    }
}
