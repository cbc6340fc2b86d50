using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Warns of an alien that is after the player, within <see cref="warnDistance"/> and out of view (behind,
/// beside, or under the view at the player's feet): a pulsing arrowhead on a ring round the crosshair
/// pointing at it, and
/// <see cref="label"/> beside the mark. The nearest such alien counts; eggs never do. Sits on the
/// in-level display and keeps its own list of live aliens from their class-wide events.
/// </summary>
public class CloseAlienWarning : Behaviour
{
    /// <summary>Distance (between the alien and the player's body) within which an unseen alien is warned of.</summary>
    public float warnDistance = 3f;

    /// <summary>The mark, anchored at the screen's centre; hidden while nothing is warned of.</summary>
    public RectTransform? mark;

    /// <summary>The mark's picture in eight directions: index 0 points up, each next an eighth of a turn clockwise.</summary>
    public Sprite[]? arrows;

    /// <summary>Text shown with the mark ("ALIEN CLOSE"); optional.</summary>
    public Text? label;

    /// <summary>Half-axes of the ellipse the mark sits on, in canvas units from the centre.</summary>
    public Vector2 reach = new(400f, 250f);

    /// <summary>Pulses a second.</summary>
    public float pulseRate = 3f;

    [NonSerialized] readonly List<Alien> _aliens = new();
    [NonSerialized] Image? _image;
    [NonSerialized] Color _baseColor = Color.White;
    [NonSerialized] bool _subscribed;

    /// <summary>The alien warned of in the last frame, or null.</summary>
    public Alien? Warned { get; private set; }

    /// <summary>Its bearing from the view in the last frame (see <see cref="ScreenBearing"/>).</summary>
    public float WarnedBearing { get; private set; }

    protected override void Awake()
    {
        Alien.OnAlienInstantiated += Add;
        Alien.OnAlienDestroyed += Remove;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        Alien.OnAlienInstantiated -= Add;
        Alien.OnAlienDestroyed -= Remove;
    }

    protected override void Start()
    {
        foreach (var a in SceneObject.FindObjectsOfType<Alien>()) Add(a);
        if (mark.IsAlive())
        {
            _image = mark!.GetComponent<Image>();
            if (_image != null) _baseColor = _image.Color;
        }
        Show(false);
    }

    void Add(Alien a)
    {
        if (a is not AlienEgg && !_aliens.Contains(a)) _aliens.Add(a);
    }

    void Remove(Alien a) => _aliens.Remove(a);

    protected override void LateUpdate()
    {
        Warned = Find(out float bearing);
        WarnedBearing = bearing;
        Show(Warned != null);
        if (Warned == null || !mark.IsAlive()) return;
        mark!.AnchoredPosition = ScreenBearing.OnEllipse(bearing, reach);
        if (label.IsAlive()) label!.Transform.LocalPosition = mark.Transform.LocalPosition + new Vector3(0f, -70f, 0f);
        if (_image != null)
        {
            var arrow = ScreenBearing.Arrow(arrows, bearing);
            if (arrow != null) _image.Sprite = arrow;
            float pulse = 0.55f + 0.45f * MathF.Abs(MathF.Sin(Time.TimeSinceLevelLoad * MathF.PI * pulseRate * 0.5f));
            _image.Color = new Color(_baseColor.R, _baseColor.G, _baseColor.B, _baseColor.A * pulse);
        }
    }

    Alien? Find(out float bearing)
    {
        bearing = 0f;
        var camera = Camera.Main;
        var body = RigidbodyFirstPersonController.Instance;
        var player = PlayerController.Instance;
        if (!camera.IsAlive() || !body.IsAlive() || !player.IsAlive() || player!.health <= 0f) return null;
        var at = body!.Transform.Position;
        Alien? nearest = null;
        float best = warnDistance * warnDistance;
        for (int i = _aliens.Count - 1; i >= 0; i--)
        {
            var a = _aliens[i];
            if (!a.IsAlive()) { _aliens.RemoveAt(i); continue; }
            if (!a.SpottedFirstTime || a.health <= 0f || !a.SceneObject.ActiveInHierarchy) continue;
            var centre = Centre(a);
            float d = Vector3.DistanceSquared(centre, at);
            if (d > best || ScreenBearing.InView(camera!, centre)) continue;
            nearest = a;
            best = d;
        }
        if (nearest != null) bearing = ScreenBearing.Towards(camera!, Centre(nearest));
        return nearest;
    }

    /// <summary>The middle of the alien's body (its collider's box), or its position.</summary>
    static Vector3 Centre(Alien a)
    {
        var c = a.GetComponent<Collider>();
        return c != null ? c.Bounds.Center : a.Transform.Position;
    }

    void Show(bool on)
    {
        if (mark.IsAlive() && mark!.SceneObject.ActiveSelf != on) mark.SceneObject.SetActive(on);
        if (label.IsAlive() && label!.SceneObject.ActiveSelf != on) label.SceneObject.SetActive(on);
    }
}
