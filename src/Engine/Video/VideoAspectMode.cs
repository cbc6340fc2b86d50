namespace Nestbreaker.Engine.Video;

/// <summary>How a video picture is scaled into the area it is drawn on.</summary>
public enum VideoAspectMode
{
    /// <summary>As large as fits entirely inside the area, keeping the picture's shape (bars where the shapes differ).</summary>
    FitInside,

    /// <summary>Covers the whole area, keeping the picture's shape; the overflow is cut off.</summary>
    FitOutside,

    /// <summary>Fills the area's width, keeping the picture's shape.</summary>
    FitHorizontally,

    /// <summary>Fills the area's height, keeping the picture's shape.</summary>
    FitVertically,

    /// <summary>Fills the area exactly, distorting the picture when the shapes differ.</summary>
    Stretch,

    /// <summary>The picture's own pixel size, centred.</summary>
    NoScaling,
}
