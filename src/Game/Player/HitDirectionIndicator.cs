using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Player;

/// <summary>
/// A glowing red arrowhead on a ring round the crosshair, pointing at whatever just hit the player, fading over
/// <see cref="fadeSeconds"/>: it follows the attacker as the player turns, so turning to face it brings the
/// mark to the top of the screen. Each new hit takes the next of <see cref="marks"/>, so hits from two sides
/// show two marks. Sits on the in-level display; reads the hits the player behaviour records.
/// </summary>
public class HitDirectionIndicator : Behaviour
{
    /// <summary>The marks, anchored at the screen's centre; hidden while unused.</summary>
    public RectTransform[]? marks;

    /// <summary>The mark's picture in eight directions: index 0 points up, each next an eighth of a turn clockwise.</summary>
    public Sprite[]? arrows;

    /// <summary>Seconds a mark takes to fade out.</summary>
    public float fadeSeconds = 1.4f;

    /// <summary>Half-axes of the ellipse the marks sit on, in canvas units from the centre.</summary>
    public Vector2 reach = new(460f, 300f);

    /// <summary>The marks' colour at full strength.</summary>
    public Color color = new(1f, 0.2f, 0.12f, 0.95f);

    [NonSerialized] PlayerHit[] _hits = [];
    [NonSerialized] float[] _bearings = [];
    [NonSerialized] Image?[] _images = [];
    [NonSerialized] int _shownHitCount, _next;

    protected override void Start()
    {
        int n = marks?.Length ?? 0;
        _hits = new PlayerHit[n];
        _bearings = new float[n];
        _images = new Image?[n];
        for (int i = 0; i < n; i++)
        {
            if (!marks![i].IsAlive()) continue;
            _images[i] = marks[i].GetComponent<Image>();
            marks[i].SceneObject.SetActive(false);
        }
        var player = PlayerController.Instance;
        _shownHitCount = player.IsAlive() ? player!.HitCount : 0;
    }

    protected override void LateUpdate()
    {
        var list = marks;
        if (list == null || list.Length == 0) return;
        var player = PlayerController.Instance;
        if (player.IsAlive() && player!.HitCount != _shownHitCount)
        {
            _shownHitCount = player.HitCount;
            _hits[_next] = player.LastHit;
            _next = (_next + 1) % list.Length;
        }

        var camera = Camera.Main;
        float now = Time.TimeSinceLevelLoad;
        for (int i = 0; i < list.Length; i++)
        {
            var mark = list[i];
            if (!mark.IsAlive()) continue;
            var hit = _hits[i];
            float age = now - hit.Time;
            bool on = hit.Cause != null && camera.IsAlive() && age >= 0f && age < fadeSeconds;
            if (mark.SceneObject.ActiveSelf != on) mark.SceneObject.SetActive(on);
            if (!on) continue;
            float bearing = ScreenBearing.Towards(camera!, hit.CurrentFrom);
            _bearings[i] = bearing;
            mark.AnchoredPosition = ScreenBearing.OnEllipse(bearing, reach);
            var image = _images[i];
            if (image == null) continue;
            image.Color = new Color(color.R, color.G, color.B, color.A * (1f - age / fadeSeconds));
            var arrow = ScreenBearing.Arrow(arrows, bearing);
            if (arrow != null) image.Sprite = arrow;
        }
    }

    /// <summary>The bearing the mark of the newest hit points at now, in degrees (see <see cref="ScreenBearing"/>); NaN with none showing.</summary>
    public float NewestBearing
    {
        get
        {
            var list = marks;
            if (list == null || list.Length == 0) return float.NaN;
            int i = (_next - 1 + list.Length) % list.Length;
            if (!list[i].IsAlive() || !list[i].SceneObject.ActiveSelf) return float.NaN;
            return _bearings[i];
        }
    }
}
