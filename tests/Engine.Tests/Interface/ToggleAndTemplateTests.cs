/*
 * Checks two things: a toggle's state, check mark and notifications under taps and script, and
 * rows instantiated from a template. The second test wires a button, a label, a script and an
 * animator inside the template, then copies it into a grid. It shows that references, listeners
 * and animation in a copy belong to that copy and leave the template untouched.
 */
using System.Numerics;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

public sealed class ToggleAndTemplateTests : UiFixture
{
    [Fact]
    public void Each_click_flips_a_toggle_shows_its_check_and_tells_the_listeners()
    {
        var img = ImageAt("Toggle", new Vector2(400, 400), new Vector2(80, 80));
        var toggle = img.SceneObject.AddComponent<Toggle>();
        var check = new SceneObject("Check", img.Transform).AddComponent<Image>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Host.Frame();
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);

        Tap(0, new Vector2(400, 400));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Tap(0, new Vector2(400, 400));
        Assert.True(toggle.IsOn);
        // The silent set already turns the toggle off, so the assignment after it changes nothing
        // and the listeners have heard only the two taps. The check mark still follows the silent
        // set.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Equal(new[] { false, true }, seen);
        Assert.False(check.Enabled);
    }

    /// <summary>
    /// Holds a reference to a component on its own object, to show that copying points it at the
    /// copy's button and not the template's.
    /// </summary>
    sealed class Row : Behaviour
    {
        public Button? Button;
        public int Presses;
        /// <summary>
        /// Needs Button to be set beforehand. On the template it can be assigned after
        /// AddComponent, since Awake does not run there; a copy wakes with the reference in place.
        /// </summary>
        protected override void Awake() => Button!.OnClick.AddListener(() => Presses++);
    }

    [Fact]
    public void Rows_copied_from_a_template_lay_out_in_a_grid_and_each_copy_has_its_own_listeners_and_animator()
    {
        var template = SceneObject.CreateTemplate("Row");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(50, 50);
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        var label = new SceneObject("Label", template.Transform).AddComponent<Text>();
        label.TextValue = "row";
        var row = template.AddComponent<Row>();
        row.Button = button;
        // The path names the child, so each animator finds its own label. The scale is 1 + 2t,
        // reaching 1.5 after a quarter of a second.
        var clip = new AnimationClip("Grow").SetCurve("Label", AnimatedProperty.LocalScaleX, AnimationCurve.Linear((0f, 1f), (1f, 3f)));
        var ctrl = new AnimatorController("Row");
        ctrl.AddState("Grow", clip);
        template.AddComponent<Animator>().Controller = ctrl;

        var container = Rect("Rows", new Vector2(960, 540), new Vector2(400, 400));
        var grid = container.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 100);
        grid.ConstraintCount = 2;
        var copies = new List<Row>();
        for (int i = 0; i < 3; i++) copies.Add(SceneObject.Instantiate(template, container.Transform).GetComponent<Row>()!);
        Host.Frame();

        Assert.Equal(0, button.OnClick.ListenerCount); // the template never woke
        var third = copies[2].GetComponent<RectTransform>()!;
        // The container spans x 760 to 1160 and y 340 to 740. With two cells to a row, the third
        // starts the second row, at y 540 to 640, and the cell size replaces the template's 50 by
        // 50.
        Assert.Equal(new Rect(760, 540, 200, 100), third.ScreenRect);
        Assert.Same(copies[2].GetComponent<Button>(), copies[2].Button);

        Tap(0, new Vector2(third.ScreenRect.Center.X, third.ScreenRect.Center.Y));
        Assert.Equal(new[] { 0, 0, 1 }, copies.Select(c => c.Presses));

        Host.Frames(30);
        var a0 = copies[0].GetComponent<Animator>()!;
        Assert.Equal("Grow", a0.CurrentStateName);
        Assert.True(copies[0].Transform.Find("Label")!.LocalScale.X > 1.5f);
        Assert.Equal(1f, label.Transform.LocalScale.X); // the template's own label stays put
        // Playing the current state again restarts it, so this label drops behind the first
        // copy's.
        copies[1].GetComponent<Animator>()!.Play("Grow");
        Host.Frame();
        Assert.True(copies[1].Transform.Find("Label")!.LocalScale.X < copies[0].Transform.Find("Label")!.LocalScale.X);
    }
}
