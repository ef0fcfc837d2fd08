using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>A service that writes every call it gets into a shared journal, and can be told to fail once.</summary>
public sealed class RecordingService(string name, List<string> journal) : IService, IFirstFake, ISecondFake, IThirdFake
{
    public bool FailNextUpdate { get; set; }

    public void Init() => journal.Add(name + ".Init");

    public void Update()
    {
        journal.Add(name + ".Update");
        if (!FailNextUpdate) return;
        FailNextUpdate = false;
        throw new InvalidOperationException(name + " broke");
    }

    public void FixedUpdate() => journal.Add(name + ".FixedUpdate");

    public override string ToString() => "RecordingService " + name;
}

public interface IFirstFake { }
public interface ISecondFake { }
public interface IThirdFake { }
public interface INotImplemented { }

/// <summary>A locator of its own, to drive the base class without the game's nine services.</summary>
public sealed class TestLocator : ServiceLocatorBase { }

/// <summary>A page or popup that only writes down what the page manager asks of it.</summary>
public sealed class RecordingElement(string name, List<string> journal) : IUiElement
{
    public Template? Template => null;
    public Template? GetResources(string path) => null;
    public void Init() => journal.Add(name + ".Init");
    public void Update() => journal.Add(name + ".Update");
    public void Reset() => journal.Add(name + ".Reset");
    public void Show() => journal.Add(name + ".Show");
    public void Hide() => journal.Add(name + ".Hide");
    public int Count(string call) => journal.Count(e => e == name + "." + call);
}

/// <summary>Writes when its object comes on screen and goes off it.</summary>
public sealed class OnScreenRecorder : Component
{
    public List<string> Journal { get; } = new();
    protected override void OnEnable() => Journal.Add("shown");
    protected override void OnDisable() => Journal.Add("hidden");
}

/// <summary>Runs a piece of test code in every frame step.</summary>
public sealed class EveryFrame : Component
{
    public Action? Body { get; set; }
    protected override void Update() => Body?.Invoke();
}
