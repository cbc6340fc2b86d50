/*
 * Checks that axes and buttons registered in code take the place of the device's under the same
 * name, and that the device shows through again once they are unregistered. The tests drive keys
 * and mouse through the headless host and read the results through Input. Device changes need a
 * frame to arrive, while virtual ones can be read at once.
 */
namespace Nestbreaker.Engine.Tests.Interface;

public sealed class VirtualInputTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_registered_axis_replaces_the_device_axis_until_it_is_unregistered()
    {
        _host.Input.SetKey(Key.D, true);
        _host.Frames(30); // the key axis ramps up to 1
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        var axis = new VirtualAxis("Horizontal");
        Assert.True(VirtualInput.RegisterAxis(axis));
        // D is still held, but a new virtual axis starts at 0 and hides it.
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        axis.Update(-0.25f);
        Assert.Equal(-0.25f, Input.GetAxis("Horizontal"));
        // Virtual values are not ramped like keys, so the smoothed and raw reads agree.
        Assert.Equal(-0.25f, Input.GetAxisRaw("Horizontal"));
        Assert.True(VirtualInput.SetAxis("Horizontal", 0.75f));
        Assert.Equal(0.75f, Input.GetAxis("Horizontal"));

        VirtualInput.UnregisterAxis("Horizontal");
        Assert.False(VirtualInput.AxisExists("Horizontal"));
        // The key was held throughout, so its full value is back without a new ramp.
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        VirtualInput.UnregisterAxis("Horizontal"); // unknown names are ignored
        Assert.False(VirtualInput.SetAxis("Horizontal", 1f));
    }

    [Fact]
    public void A_second_axis_of_the_same_name_is_refused_and_bad_values_read_as_zero()
    {
        var a = new VirtualAxis("Mouse X");
        VirtualInput.RegisterAxis(a);
        using var log = Log.Capture();
        Assert.False(VirtualInput.RegisterAxis(new VirtualAxis("Mouse X")));
        Assert.True(log.Contains("already registered"));
        Assert.Same(a, VirtualInput.GetVirtualAxis("Mouse X"));
        a.Update(float.NaN);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Mouse_axes_fall_back_to_the_device_motion()
    {
        _host.Input.MoveMouse(new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(20, -10));
        _host.Frame();
        // Only the second vector, the motion, feeds the axes; the pointer's position does not.
        Assert.Equal(20f * Input.MouseSensitivity, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-10f * Input.MouseSensitivity, Input.GetAxis("Mouse Y"), 4);
    }

    [Fact]
    public void A_virtual_button_reports_held_down_and_up_and_hides_the_device_button()
    {
        var jump = new VirtualButton("Jump");
        VirtualInput.RegisterButton(jump);
        _host.Input.SetKey(Key.Space, true);
        _host.Frame();
        // Space is down, yet the registered button decides and has not been pressed.
        Assert.False(Input.GetButton("Jump"));
        jump.Press();
        Assert.True(Input.GetButton("Jump"));
        // The down flag shows in the same frame as Press and is gone after the next frame, while
        // the held state stays until Release.
        Assert.True(Input.GetButtonDown("Jump"));
        _host.Frame();
        Assert.False(Input.GetButtonDown("Jump"));
        Assert.True(Input.GetButton("Jump"));
        jump.Release();
        Assert.True(Input.GetButtonUp("Jump"));
        VirtualInput.UnregisterButton("Jump");
        Assert.True(Input.GetButton("Jump")); // the space key again
    }
}
