using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Shows where the mission goes next (<see cref="IMissionGoals"/> of the level's mission script): a mark
/// over the place with its name and distance while it is in view, and an arrowhead at the edge of the
/// screen pointing the way while it is not. It shows while the player's setting has it on
/// (<see cref="DesktopSettings.ObjectiveMarker"/>: by default on Easy and Medium) and the mission has a place
/// to go to. Sits on the in-level display.
/// </summary>
public class ObjectiveMarker : Behaviour
{
    /// <summary>The mark over the place while it is in view.</summary>
    public RectTransform? marker;

    /// <summary>The arrowhead at the screen's edge while the place is out of view.</summary>
    public RectTransform? edgeArrow;

    /// <summary>The arrowhead's picture in eight directions: index 0 points up, each next an eighth of a turn clockwise.</summary>
    public Sprite[]? arrows;

    /// <summary>The place's name and distance, under the mark or the arrowhead.</summary>
    public Text? label;

    /// <summary>
    /// How far in from the screen's edges the arrowhead stays, across and up, in reference pixels (1080
    /// high): the arrowhead and the label under it clear of the weapon strip at the left and the panels at the top.
    /// </summary>
    public Vector2 edgeMargin = new(420f, 130f);

    /// <summary>Reference pixels between the mark and the label under it.</summary>
    public float labelDrop = 52f;

    [NonSerialized] IMissionGoals? _goals;
    [NonSerialized] bool _searched;
    [NonSerialized] Image? _arrowImage;
    [NonSerialized] string? _shownPlace;
    [NonSerialized] int _shownMetres = -1;

    /// <summary>The goal shown in the last frame; null while nothing is shown.</summary>
    public MissionGoal? Shown { get; private set; }

    /// <summary>The goal was in view in the last frame (the mark, not the arrowhead).</summary>
    public bool ShownInView { get; private set; }

    protected override void Start()
    {
        if (edgeArrow.IsAlive()) _arrowImage = edgeArrow!.GetComponent<Image>();
        Show(false, false);
    }

    protected override void LateUpdate()
    {
        Shown = null;
        var camera = Camera.Main;
        if (!DesktopSettings.ObjectiveMarker.Value || !camera.IsAlive() || !TryGoal(out var goal))
        {
            Show(false, false);
            return;
        }
        Shown = goal;
        float scale = Screen.Height / 1080f;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var s = camera!.WorldToScreenPoint(goal.Position);
        var margin = edgeMargin * scale;
        bool inView = s.Z > camera.NearClip && s.X >= margin.X && s.X <= Screen.Width - margin.X && s.Y >= margin.Y && s.Y <= Screen.Height - margin.Y;
        ShownInView = inView;
        Vector2 at;
        if (inView) at = new Vector2(s.X, s.Y);
        else
        {
            // Ahead but off the picture: the way its projection lies from the middle; behind: the way round.
            float degrees = ScreenBearing.Towards(camera, goal.Position);
            at = centre + ScreenBearing.OnEllipse(degrees, centre - margin);
            var arrow = ScreenBearing.Arrow(arrows, degrees);
            if (_arrowImage != null && arrow != null) _arrowImage.Sprite = arrow;
        }
        Show(inView, !inView);
        var target = inView ? marker : edgeArrow;
        if (target.IsAlive()) target!.Transform.Position = new Vector3(at.X, at.Y, 0f);
        if (label.IsAlive())
        {
            label!.Transform.Position = new Vector3(at.X, at.Y - labelDrop * scale, 0f);
            var body = RigidbodyFirstPersonController.Instance;
            float distance = body.IsAlive() ? Vector3.Distance(body!.Transform.Position, goal.Position) : s.Z;
            int metres = (int)MathF.Round(distance);
            if (!ReferenceEquals(goal.Place, _shownPlace) || metres != _shownMetres)
            {
                _shownPlace = goal.Place;
                _shownMetres = metres;
                label.TextValue = $"{goal.Place}  {metres} m";
            }
        }
    }

    bool TryGoal(out MissionGoal goal)
    {
        goal = default;
        if (_goals is Behaviour alive && !alive.IsAlive()) _goals = null;
        if (_goals == null && !_searched)
        {
            _searched = true;
            foreach (var b in SceneObject.FindObjectsOfType<Behaviour>())
                if (b is IMissionGoals g) { _goals = g; break; }
        }
        return _goals != null && _goals.TryGetGoal(out goal);
    }

    void Show(bool mark, bool arrow)
    {
        if (marker.IsAlive() && marker!.SceneObject.ActiveSelf != mark) marker.SceneObject.SetActive(mark);
        if (edgeArrow.IsAlive() && edgeArrow!.SceneObject.ActiveSelf != arrow) edgeArrow.SceneObject.SetActive(arrow);
        bool text = mark || arrow;
        if (label.IsAlive() && label!.SceneObject.ActiveSelf != text) label.SceneObject.SetActive(text);
    }
}
