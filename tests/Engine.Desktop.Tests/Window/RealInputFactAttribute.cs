namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>A window test that plays with real X input: skipped with the reason when Xvfb or xdotool is not installed.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (XvfbFixture.FindOnPath("Xvfb") == null)
            Skip = "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri); window tests are skipped.";
        else if (XvfbFixture.FindOnPath("xdotool") == null)
            Skip = "xdotool is not installed (apt-get install xdotool); tests with real X input are skipped.";
    }
}
