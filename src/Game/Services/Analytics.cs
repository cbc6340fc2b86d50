using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services;

/// <summary>Reports a usage event to the analytics controller when one runs; without one the event is dropped.</summary>
public static class Analytics
{
    public static void Send(string eventName)
    {
        var controller = AnalyticsController.Instance;
        if (controller.IsAlive()) controller.CustomEvent(eventName);
    }
}
