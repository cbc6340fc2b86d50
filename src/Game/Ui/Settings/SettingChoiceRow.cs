using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui.Settings;

/// <summary>The row of a <see cref="ChoiceSetting"/>: one button per value, the chosen one lit, and the declaration's note on the chosen one under them.</summary>
public sealed class SettingChoiceRow : SettingRow
{
    /// <summary>One per value of the declaration, in its order.</summary>
    public Button[]? choices;

    /// <summary>The line under the buttons saying what the lit choice does; null when the declaration has no notes.</summary>
    public Text? note;

    ChoiceSetting? Choice => Declared as ChoiceSetting;

    protected override void Bind()
    {
        var s = Choice;
        if (s == null)
        {
            Log.Error($"Settings row '{SceneObject.Path}': \"{setting}\" is not a choice.");
            return;
        }
        if (choices == null) return;
        for (int i = 0; i < choices.Length && i < s.Values.Length; i++)
        {
            int v = s.Values[i];
            OnPress(choices[i], () =>
            {
                s.Pick(v);
                Refresh();
            });
        }
    }

    protected override void Show()
    {
        var s = Choice;
        if (s == null || choices == null) return;
        int lit = s.LitIndex;
        for (int i = 0; i < choices.Length; i++) Light(choices[i], i == lit);
        SetText(note, s.Note);
    }
}
