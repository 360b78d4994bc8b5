namespace Beamstride.Game.UI.EndLevel;

/// <summary>The three zones of the end screen's multiplier slider, in the order they are tested.</summary>
public enum SliderZone
{
    Red = 0,
    Yellow = 1,
    Green = 2,
}
