namespace Nestbreaker.Engine;

/// <summary>
/// The air and light of a scene: ambient light, distance fog and the sky's colours. Part of the
/// scene's description, written by its builder and put into effect (<see cref="RenderSettings"/>)
/// when the scene becomes active, never while another scene is on screen. A scene that sets
/// nothing gets these defaults, not what the previous scene had.
/// </summary>
public sealed class SceneAtmosphere
{
    Color _ambient = new(0.2f, 0.2f, 0.22f);
    bool _fog;
    Color _fogColor = new(0.5f, 0.5f, 0.55f);
    float _fogStart = 10f;
    float _fogEnd = 60f;
    Color _skyZenith = new(0.05f, 0.08f, 0.2f);
    Color _skyHorizon = new(0.35f, 0.45f, 0.6f);
    Color _skyGround = new(0.12f, 0.12f, 0.14f);

    public SceneAtmosphere() { }

    internal SceneAtmosphere(Scene owner) => _owner = owner;

    readonly Scene? _owner;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color Ambient
    {
        get => _ambient;
        set { _ambient = value; Changed(); }
    }

    public bool Fog
    {
        get => _fog;
        set { _fog = value; Changed(); }
    }

    public Color FogColor
    {
        get => _fogColor;
        set { _fogColor = value; Changed(); }
    }

    /// <summary>Distance where fog starts (linear fog).</summary>
    public float FogStart
    {
        get => _fogStart;
        set { _fogStart = value; Changed(); }
    }

    /// <summary>Distance where fog covers everything.</summary>
    public float FogEnd
    {
        get => _fogEnd;
        set { _fogEnd = value; Changed(); }
    }

    /// <summary>Sky colour straight up, for cameras that clear to the sky.</summary>
    public Color SkyZenith
    {
        get => _skyZenith;
        set { _skyZenith = value; Changed(); }
    }

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizon
    {
        get => _skyHorizon;
        set { _skyHorizon = value; Changed(); }
    }

    /// <summary>Colour below the horizon.</summary>
    public Color SkyGround
    {
        get => _skyGround;
        set { _skyGround = value; Changed(); }
    }

    // A change to the live scene's atmosphere shows at once; other scenes keep theirs until they become active.
    void Changed()
    {
        if (_owner != null && _owner.IsLive && ReferenceEquals(SceneManager.ActiveScene, _owner)) Apply();
    }

    /// <summary>Makes these values the ones the renderer draws with.</summary>
    internal void Apply()
    {
        RenderSettings.AmbientColor = Ambient;
        RenderSettings.Fog = Fog;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.SkyZenith = SkyZenith;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.SkyGround = SkyGround;
    }
}
