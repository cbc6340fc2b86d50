namespace Nestbreaker.Engine;

/// <summary>Registry of named virtual axes and buttons; <see cref="Input"/> reads them before the device.</summary>
public static class VirtualInput
{
    static readonly StaticSlot<Dictionary<string, VirtualAxis>> AxesSlot = StaticSlot<Dictionary<string, VirtualAxis>>.Fresh(() => new());
    static readonly StaticSlot<Dictionary<string, VirtualButton>> ButtonsSlot = StaticSlot<Dictionary<string, VirtualButton>>.Fresh(() => new());

    static Dictionary<string, VirtualAxis> Axes => AxesSlot.Value;

    static Dictionary<string, VirtualButton> Buttons => ButtonsSlot.Value;

    /// <summary>Registers an axis; a second axis under a name already taken is refused with a log line.</summary>
    public static bool RegisterAxis(VirtualAxis axis)
    {
        if (!Axes.TryAdd(axis.Name, axis))
        {
            Log.Error($"A virtual axis named \"{axis.Name}\" is already registered.");
            return false;
        }
        return true;
    }

    /// <summary>Removes the axis of that name; unknown names are ignored.</summary>
    public static void UnregisterAxis(string name) => Axes.Remove(name);

    public static bool AxisExists(string name) => Axes.ContainsKey(name);

    public static VirtualAxis? GetVirtualAxis(string name) => Axes.GetValueOrDefault(name);

    /// <summary>Sets the value of a registered axis; false when no axis has that name.</summary>
    public static bool SetAxis(string name, float value)
    {
        if (!Axes.TryGetValue(name, out var a)) return false;
        a.Update(value);
        return true;
    }

    public static bool RegisterButton(VirtualButton button)
    {
        if (!Buttons.TryAdd(button.Name, button))
        {
            Log.Error($"A virtual button named \"{button.Name}\" is already registered.");
            return false;
        }
        return true;
    }

    public static void UnregisterButton(string name) => Buttons.Remove(name);

    public static bool ButtonExists(string name) => Buttons.ContainsKey(name);

    public static VirtualButton? GetVirtualButton(string name) => Buttons.GetValueOrDefault(name);

    internal static bool TryGetAxis(string name, out float value)
    {
        if (Axes.TryGetValue(name, out var a)) { value = a.Value; return true; }
        value = 0;
        return false;
    }

    internal static VirtualButton? Button(string name) => Buttons.GetValueOrDefault(name);
}
