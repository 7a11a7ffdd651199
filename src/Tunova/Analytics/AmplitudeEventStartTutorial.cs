/*
 * Marks the tutorial's start by name alone, adding no properties.
 */
namespace Tunova.Analytics;

public sealed class AmplitudeEventStartTutorial : AmplitudeEvent
{
    public override string Name => "START_TUTORIAL";
}
