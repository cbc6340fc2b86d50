using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui.Settings;

/// <summary>
/// A row of a settings page bound to one declared setting, named by its key: it shows what is stored
/// and changes it through the declaration. It looks again whenever any setting changed (a switch by
/// F11, a reset), and its page calls <see cref="Refresh"/> when it opens.
/// </summary>
[RunsWhilePaused]
public abstract class SettingRow : Behaviour
{
    /// <summary>The key of the setting this row shows (<see cref="Setting.Key"/>).</summary>
    public string setting = "";

    /// <summary>The look of a chosen button and of the others: the plate's sprite and tint, the label's colour.</summary>
    public Sprite? choiceSelected, choiceDeselected;
    public Color choiceSelectedTint = Color.White, choiceDeselectedTint = Color.White;
    public Color choiceSelectedColor = Color.White, choiceDeselectedColor = new(1f, 1f, 1f, 0.6f);

    [NonSerialized] int _shownVersion = -1;
    [NonSerialized] bool _setUp;

    /// <summary>The declaration, or null (logged once) when no setting has the key.</summary>
    protected Setting? Declared { get; private set; }

    protected override void Awake() => SetUp();

    /// <summary>
    /// Finds the declaration, binds the widgets to it and shows its value; once. The page calls it when
    /// it is made, since a row on a hidden page is not created before the page first shows.
    /// </summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        Declared = DesktopSettings.Find(setting);
        if (Declared == null)
        {
            Log.Error($"Settings row '{SceneObject.Path}' names no known setting (\"{setting}\"); it stays empty.");
            return;
        }
        Bind();
        Refresh();
    }

    protected override void Update()
    {
        if (_shownVersion != Setting.Version) Refresh();
    }

    /// <summary>Shows what is stored now.</summary>
    public void Refresh()
    {
        if (!_setUp) return;
        _shownVersion = Setting.Version;
        if (Declared != null) Show();
    }

    /// <summary>Binds the row's widgets to the declaration.</summary>
    protected abstract void Bind();

    /// <summary>Shows the declaration's current value.</summary>
    protected abstract void Show();

    protected static void OnPress(Button? b, Action action)
    {
        if (b.IsAlive()) b!.OnClick.AddListener(action);
    }

    protected static void SetText(Text? t, string s)
    {
        if (t.IsAlive() && t!.TextValue != s) t.TextValue = s;
    }

    /// <summary>Lights a button as chosen or not: its plate's sprite and its label's colour.</summary>
    protected void Light(Button? button, bool on)
    {
        if (!button.IsAlive()) return;
        var image = button!.Image;
        if (image != null)
        {
            image.Sprite = on ? choiceSelected : choiceDeselected;
            image.Color = on ? choiceSelectedTint : choiceDeselectedTint;
        }
        var label = button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Color = on ? choiceSelectedColor : choiceDeselectedColor;
    }
}
