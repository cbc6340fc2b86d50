using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui.Bindings;

/// <summary>One action's row on the controls page: its title and a button for each of its two bindings; pressing one waits for the new key.</summary>
[RunsWhilePaused]
public sealed class ControlRow : Behaviour
{
    /// <summary>The action's name (<see cref="ControlAction.Name"/>).</summary>
    public string action = "";

    public Button? first, second;
    public ControlsPage? page;

    [NonSerialized] ControlAction? _action;
    [NonSerialized] bool _setUp;

    /// <summary>The action, or null when no action has the name.</summary>
    public ControlAction? Action => _action;

    protected override void Awake() => SetUp();

    /// <summary>Finds the action and binds the buttons; once (a row on a hidden page is created only when the page shows).</summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _action = GameControls.Find(action);
        if (_action == null)
        {
            Log.Error($"Controls row '{SceneObject.Path}' names no known action (\"{action}\").");
            return;
        }
        if (first.IsAlive()) first!.OnClick.AddListener(() => page?.BeginCapture(_action, 0));
        if (second.IsAlive()) second!.OnClick.AddListener(() => page?.BeginCapture(_action, 1));
        Refresh();
    }

    /// <summary>The button of slot 0 or 1.</summary>
    public Button? Slot(int slot) => slot == 0 ? first : second;

    /// <summary>Shows the bindings (an empty button for none); the slot waiting for a key reads "PRESS A KEY".</summary>
    public void Refresh()
    {
        if (_action == null) return;
        for (int slot = 0; slot < ControlAction.Slots; slot++)
        {
            var b = Slot(slot);
            if (!b.IsAlive()) continue;
            bool waiting = page.IsAlive() && page!.IsCapturing(_action, slot);
            string name = waiting ? ControlsPage.WaitingText : _action[slot].Name;
            var label = b!.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null && label.TextValue != name) label.TextValue = name;
        }
    }
}
