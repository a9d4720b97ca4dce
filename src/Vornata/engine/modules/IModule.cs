using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// A player module: turns the command records it knows into timed entries on a state's timeline.
/// The engine offers every command to every registered module in list order.
/// </summary>
public interface IModule
{
    /// <summary>Told by <see cref="Engine.SetEnabled"/>; modules usually switch their own scene object.</summary>
    void SetActive(bool active);

    /// <summary>Names the resources the command list needs, before anything is loaded.</summary>
    void CollectResources(Command[] commands, IResourceCollector collector);

    /// <summary>Schedules a command on the timeline; true when this module took it.</summary>
    bool Apply(Timeline timeline, Command command, IResourceSource source);

    /// <summary>Runs from the time-0 event of a new timeline; may run more than once, so it must be repeatable.</summary>
    void Start(Timeline timeline, Command[] commands, IResourceSource source);

    void UpdateModule(Timeline timeline, float dt);
}

/// <summary>A module that takes taps.</summary>
public interface IInputModule
{
    /// <summary>While true every tap is swallowed.</summary>
    bool IsBlockingInput();

    /// <summary>x, y in screen pixels (origin bottom left); true consumes the tap.</summary>
    bool OnInput(int x, int y, int width, int height);
}

/// <summary>Told when the story variables changed; receives the live map.</summary>
public interface IVariablesListener
{
    void OnVariablesChanged(Dictionary<string, string> variables);
}

public interface ISettingsListener
{
    void ApplySettings(UserSettingsBase settings);
}

/// <summary>Told when the engine is reset and when a chapter position is loaded.</summary>
public interface IResetListener
{
    void OnReset();
}

public interface IStateModule
{
    Engine.ModuleState SaveState();
    void LoadState(Engine.ModuleState state);
}

/// <summary>Makes a working copy of a module under a parent scene object.</summary>
public interface IModuleFactory
{
    IModule CreateModule(Actor parent);
}

/// <summary>The text content module's auto-mode switches, set through <see cref="Engine.SetContentOptions"/>.</summary>
public interface IContentOptions
{
    void SetAutoMode(bool autoMode);
    bool tapCancelsAuto { get; set; }
    bool choiceEndsAuto { get; set; }
}
