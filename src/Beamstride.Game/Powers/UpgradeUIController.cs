using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>
/// The level-up choice screen. So far it holds only what the rest of the game reads: whether the
/// screen is open (the character neither walks nor aims meanwhile) and the count of choices opened
/// in this run, which the end of every run sets back to 0. Opening the choice, the offered powers
/// and the mini-boss rule come with the level-up work.
/// </summary>
public class UpgradeUIController : DuoBehaviour
{
    /// <summary>Choices opened since the last mini boss in this run.</summary>
    public int levelCounter;

    /// <summary>The screen is open; a finger on one of its buttons is not a finger on the game.</summary>
    public bool uiActive;

    protected override void Start()
    {
        LoadManagers();
    }
}
