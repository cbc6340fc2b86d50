namespace Nestbreaker.Engine.Tests.Core;

/// <summary>
/// A copy shares what cannot be copied and copies only what can: a service reached through an
/// interface stays one for every copy, however it is referred to, while plain data around it is copied.
/// </summary>
public sealed class TemplateServiceSharingTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    public interface IScoreService
    {
        int Count { get; set; }
    }

    /// <summary>A service whose class happens to be marked serialisable, as a settings-like class may be.</summary>
    [Serializable]
    public sealed class SerialisableService : IScoreService
    {
        public int Count { get; set; }
        public List<int> Seen = new();
    }

    public sealed class PlainService : IScoreService
    {
        public int Count { get; set; }
    }

    [Serializable]
    public sealed class Wiring
    {
        public IScoreService? Service;
        public List<IScoreService> Services = new();
        public List<int> Steps = new();
        public float Volume = 1f;
    }

    public sealed class Holder : Behaviour
    {
        public IScoreService? Service;
        public IScoreService? Plain;
        public List<IScoreService> Services = new();
        public IScoreService[] ByIndex = [];
        public Wiring Settings = new();

        /// <summary>The same class named by its own type is data of the behaviour: copied.</summary>
        public SerialisableService? OwnData;
    }

    [Fact]
    public void A_service_behind_an_interface_is_shared_by_every_copy_and_the_data_around_it_is_copied()
    {
        var service = new SerialisableService();
        var plain = new PlainService();
        var template = SceneObject.CreateTemplate("Scoreboard");
        var h = template.AddComponent<Holder>();
        h.Service = service;
        h.Plain = plain;
        h.Services.Add(service);
        h.ByIndex = [service, plain];
        h.Settings.Service = service;
        h.Settings.Services.Add(service);
        h.Settings.Steps.Add(3);
        h.Settings.Volume = 0.5f;
        h.OwnData = new SerialisableService { Count = 7 };

        var a = SceneObject.Instantiate(template).GetComponent<Holder>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Holder>()!;
        foreach (var copy in new[] { a, b })
        {
            Assert.Same(service, copy.Service);
            Assert.Same(plain, copy.Plain);
            Assert.NotSame(h.Services, copy.Services);
            Assert.Same(service, Assert.Single(copy.Services));
            Assert.NotSame(h.ByIndex, copy.ByIndex);
            Assert.Same(service, copy.ByIndex[0]);
            Assert.Same(plain, copy.ByIndex[1]);

            Assert.NotSame(h.Settings, copy.Settings);
            Assert.Same(service, copy.Settings.Service);
            Assert.Same(service, Assert.Single(copy.Settings.Services));
            Assert.NotSame(h.Settings.Steps, copy.Settings.Steps);
            Assert.Equal([3], copy.Settings.Steps);
            Assert.Equal(0.5f, copy.Settings.Volume);

            Assert.NotSame(h.OwnData, copy.OwnData);
            Assert.Equal(7, copy.OwnData!.Count);
        }

        a.Service!.Count++; // counted through one copy, seen by all
        Assert.Equal(1, b.Settings.Service!.Count);
    }
}
