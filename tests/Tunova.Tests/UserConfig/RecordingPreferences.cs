using Tunova.Engine.Preferences;

namespace Tunova.Tests.UserConfig;

/// <summary>An in-memory store that notes each change ("store") and each flush ("flush") in a shared event list.</summary>
public sealed class RecordingPreferences(List<string> events) : MemoryPreferences
{
    public override void Save() => events.Add("flush");

    protected override void Changed() => events.Add("store");
}
