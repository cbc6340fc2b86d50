using System.Numerics;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// A level object's <c>keypad</c>: a code keypad on its own screen canvas over the player's display,
/// with a display line, ten number buttons (the button at index i types the digit i) and a close
/// control, driven by a <see cref="Map4Pin"/> the kit adds. The level file sets the keypad's door and
/// sounds through <c>behaviours: Map4Pin:</c> as for any behaviour. The object starts hidden; a trigger
/// by the door shows it.
/// </summary>
internal static class LevelKeypad
{
    static readonly Color Key = new(0.35f, 0.75f, 0.95f);

    public static void Build(LevelNode node, SceneObject o)
    {
        var m = node.Map();
        string title = m.Text("title", "DOOR LOCK");
        string close = m.Text("close", "CLOSE");
        m.Finish();

        var kit = new InterfaceKit();
        var canvas = kit.Canvas("canvas", o.Transform, LevelPanel.SortingOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var dim = kit.Fill(canvas.Transform, "Dimmer");
        var shade = dim.SceneObject.AddComponent<Image>();
        shade.Color = new Color(0.0f, 0.02f, 0.04f, 0.45f);
        shade.RaycastTarget = true;
        o.AddComponent<PanelCursorRelease>();

        kit.Panel(canvas.Transform, "Plate", centre, Vector2.Zero, new Vector2(560, 920));
        kit.Text(canvas.Transform, "Title", title, centre, new Vector2(0, 405), new Vector2(520, 70), 44, InterfaceKit.Accent);
        kit.Image(canvas.Transform, "Display back", centre, new Vector2(0, 290), new Vector2(460, 130), new Color(0.02f, 0.1f, 0.08f, 0.95f));
        var display = kit.Text(canvas.Transform, "Display", Map4Pin.Prompt + "_ _ _", centre, new Vector2(0, 290), new Vector2(440, 120), 44,
            new Color(0.45f, 1f, 0.75f));

        // Phone layout: 1 2 3 / 4 5 6 / 7 8 9 / 0 in the middle of the last row.
        var buttons = new Button?[10];
        const float step = 140f, size = 120f;
        for (int digit = 0; digit <= 9; digit++)
        {
            int row = digit == 0 ? 3 : (digit - 1) / 3;
            int col = digit == 0 ? 1 : (digit - 1) % 3;
            var at = new Vector2((col - 1) * step, 140 - row * step);
            buttons[digit] = kit.Button(canvas.Transform, "Key " + digit, digit.ToString(System.Globalization.CultureInfo.InvariantCulture),
                centre, at, new Vector2(size, size), Key);
        }
        var closeButton = kit.Button(canvas.Transform, "Close", close, centre, new Vector2(0, -405), new Vector2(300, 80), InterfaceKit.Danger);

        var pin = o.AddComponent<Map4Pin>();
        pin.pinText = display;
        pin.numberButtons = buttons;
        pin.closeButton = closeButton;
        o.SetActive(false);
    }
}
