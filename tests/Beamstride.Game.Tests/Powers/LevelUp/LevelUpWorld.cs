using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Interface;
using Beamstride.Game.Core;
using Beamstride.Game.Powers;
using Beamstride.Game.Powers.LevelUp;
using Beamstride.Game.Tests.Gameplay;

namespace Beamstride.Game.Tests.Powers.LevelUp;

/// <summary>
/// A running level (the gameplay test world) with the real level-up screen built on a canvas and
/// handed to the gameplay manager, and ways to read what the screen deals.
/// </summary>
internal sealed class LevelUpWorld
{
    public LevelUpWorld(int storedLevel = 1, int seed = 1)
    {
        World = new GameplayWorld(seed: seed, storedLevel: storedLevel);
        InterfaceSprites.Register(World.Scene.Resources);
        LevelUpSprites.Register(World.Scene.Resources);
        World.Scene.MakeCurrent();
        var canvas = new GameObject("LevelUpCanvas", World.Scene);
        canvas.AddComponent<Canvas>();
        var section = new GameObject("LevelUpSection", World.Scene);
        section.Transform.SetParent(canvas.Transform, false);
        section.AddComponent<RectTransform>().StretchToParent();
        section.SetActive(false);
        Screen = LevelUpScreen.Build(World.Scene.Resources, section);
        World.Gameplay.upgradeUi = Screen;
        World.BeginRun();
    }

    public GameplayWorld World { get; }

    public UpgradeUIController Screen { get; }

    public GameplayManager Gameplay => World.Gameplay;

    /// <summary>The buttons shown now, as choices (badge hidden) and as teasers (badge shown).</summary>
    public (List<UpgradeType> Choices, List<UpgradeType> Teasers) Shown()
    {
        var choices = new List<UpgradeType>();
        var teasers = new List<UpgradeType>();
        foreach (var button in Buttons())
        {
            if (!button.GameObject.ActiveSelf)
            {
                continue;
            }

            (button.lockedBadge!.ActiveSelf ? teasers : choices).Add(button.type);
        }

        return (choices, teasers);
    }

    public UpgradeButton Button(UpgradeType type) => Buttons().Single(b => b.type == type);

    public IEnumerable<UpgradeButton> Buttons()
    {
        var carrier = Screen.upgradeCarrier!;
        for (var i = 0; i < carrier.ChildCount; i++)
        {
            yield return carrier.GetChild(i).GameObject.GetComponent<UpgradeButton>()!;
        }
    }

    /// <summary>A level-up from inside a frame, as the upgrade zone makes it.</summary>
    public void LevelUp() => World.InNextFrame(Gameplay.LevelUp);

    /// <summary>Closes the open screen without a choice and waits until game time runs again.</summary>
    public void CloseWithoutChoice()
    {
        World.InNextFrame(Screen.CloseUpgradesUi);
        World.Run(0.3f);
        Assert.False(Screen.uiActive);
    }

    /// <summary>Taps the first choosable button once the guard is over and waits for the screen to close.</summary>
    public UpgradeType Choose(UpgradeType? prefer = null)
    {
        World.Run(0.45f);
        var (choices, _) = Shown();
        var type = prefer is { } p && choices.Contains(p) ? p : choices[0];
        World.InNextFrame(() => Button(type).button!.Press());
        for (var frames = 0; Screen.uiActive; frames++)
        {
            Assert.True(frames < 60, "the screen did not close within a second of the tap");
            World.Step();
        }

        return type;
    }

    /// <summary>The powers the run log has recorded so far.</summary>
    public List<string> PowersChosen()
    {
        var summary = new RunSummary();
        LevelRunLog.Of(World.Scene).Contribute(summary);
        return summary["powers"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
    }
}
