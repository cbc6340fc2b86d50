namespace Nestbreaker.Content.Levels;

/// <summary>
/// The bounds every value of a level file is read within, so that a number that parses can still not
/// break the game (a texture of a hundred million octaves, a wall a light-year long, a title of ten
/// million characters): past a bound, the value is an error at its line and column like any other.
/// The bounds of single keys (a texture's size, a noise's octaves, a light's range) are beside them
/// in the reader; these are the ones that hold where nothing narrower is said.
/// </summary>
internal static class LevelLimits
{
    /// <summary>A level file larger than this is refused before it is parsed (the campaign's are below 60 KB).</summary>
    public const int FileCharacters = 4 * 1024 * 1024;

    /// <summary>Positions and turns: a level is at most 20 km across.</summary>
    public const float Coordinate = 10_000f;

    /// <summary>The largest extent of a piece, a volume or a zone on any axis.</summary>
    public const float Size = 2_000f;

    /// <summary>Any other number: a speed, a time, a field of a behaviour.</summary>
    public const float Number = 100_000f;

    /// <summary>Any whole number that nothing narrower bounds (seeds, counts set on behaviours).</summary>
    public const int WholeNumber = 1_000_000;

    /// <summary>A colour's parts; above 1 glows.</summary>
    public const float Colour = 16f;

    /// <summary>Names, ids, labels and titles.</summary>
    public const int Text = 200;

    /// <summary>A mission panel's text.</summary>
    public const int LongText = 1_000;

    /// <summary>The pixels all of a file's generated textures may take together (sixteen of 2048 x 2048).</summary>
    public const long TexturePixels = 16L * 2048 * 2048;
}
