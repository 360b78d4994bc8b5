using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Audio;

/// <summary>
/// The scene data of the audio manager: which clip each effect and music entry plays, how loud,
/// and with which flags. Give the result to <see cref="AudioManager.sfxClips"/> and
/// <see cref="AudioManager.mainSounds"/> before the scene starts (<see cref="Configure"/> does both).
/// </summary>
/// <remarks>
/// How the flags were chosen:
/// <list type="bullet">
/// <item>Effects the game plays at a pitch of its own ("GiantStep" at 0.5–0.6 so that every
/// boss step differs, "Hit" at 0.75, "TransferMoney" at 1.1, "Button" from 0.5 to 1.35) use that
/// pitch, so each gets a source of its own.</item>
/// <item>Effects that come in quick bursts of the same event (turret and rocket fire, the player
/// being hit) get a small random pitch instead, so repeats do not sound like a machine.</item>
/// <item>Effects that can fire many times a second and sound better as one clean play than as a
/// smear of copies ("CoinCollect" when many enemies die at once, "Bip" as the slider arrow sweeps,
/// "TransferMoney" while coins pour into a zone, "Error" on repeated taps) restart instead of
/// overlapping. A restart cuts off whatever else its source was playing, so each of these also
/// plays at the caller's pitch, which gives it a source of its own (callers pass 1 where the
/// pitch does not matter) and keeps it from cutting off other effects on the shared source.</item>
/// <item>"Hit" overlaps: hits on different enemies are different events and a short tick stacks
/// well, kept quiet so that a crowd of hits does not get harsh.</item>
/// <item>Everything else plays on the shared source at its natural pitch and overlaps freely.</item>
/// <item>Volumes balance the effects against each other and against the music: frequent small
/// effects sit low, rare big moments (boss, win, fail) at full level.</item>
/// </list>
/// Music: "MainGame" waits for a level to start (no auto-play) and is faded out when the level
/// ends (not always on); "MainMenu" plays only while the menu shows, starts with the scene (the
/// menu is the first thing shown) and is stopped when a level starts.
/// </remarks>
public static class GameAudioData
{
    public static AudioManager.SfxClipsClass[] SfxClips() =>
    [
        Sfx(SoundNames.GiantStep, 0.9f, usingPitch: true),
        Sfx(SoundNames.Hit, 0.45f, usingPitch: true),
        Sfx(SoundNames.Ouch, 0.9f, randomizePitch: true, randomizeRange: 0.08f),
        Sfx(SoundNames.PowerUp, 0.8f),
        Sfx(SoundNames.UpgradeUp, 0.8f),
        Sfx(SoundNames.Clicked, 0.7f),
        Sfx(SoundNames.Construct, 0.75f),
        Sfx(SoundNames.TurretFire, 0.4f, randomizePitch: true, randomizeRange: 0.1f),
        Sfx(SoundNames.MissileFire, 0.55f, randomizePitch: true, randomizeRange: 0.1f),
        Sfx(SoundNames.TransferMoney, 0.45f, usingPitch: true, shouldNotSpam: true),
        Sfx(SoundNames.BossSpawned, 1f),
        Sfx(SoundNames.BossSpawned2, 0.9f),
        Sfx(SoundNames.Death, 0.9f),
        Sfx(SoundNames.LevelFail, 0.85f),
        Sfx(SoundNames.LevelSuccess, 0.9f),
        Sfx(SoundNames.CoinCollect, 0.65f, usingPitch: true, shouldNotSpam: true),
        Sfx(SoundNames.GoingUp, 0.7f),
        Sfx(SoundNames.DrumRoll, 0.7f),
        Sfx(SoundNames.FillComplete, 0.85f),
        Sfx(SoundNames.Bip, 0.5f, usingPitch: true, shouldNotSpam: true),
        Sfx(SoundNames.GreenWin, 0.8f),
        Sfx(SoundNames.Button, 0.7f, usingPitch: true),
        Sfx(SoundNames.ShopBought, 0.85f),
        Sfx(SoundNames.Error, 0.7f, usingPitch: true, shouldNotSpam: true),
        Sfx(SoundNames.PopUpPositive, 0.75f),
    ];

    public static AudioManager.MainSoundsClass[] MainSounds() =>
    [
        new()
        {
            clipName = SoundNames.MainGameMusic,
            soundClip = GameSounds.Get(SoundNames.MainGameMusic),
            clipVolume = 0.5f,
            autoPlay = false,
            loop = true,
            alwaysOn = false,
            mainMenuOnly = false,
        },
        new()
        {
            clipName = SoundNames.MainMenuMusic,
            soundClip = GameSounds.Get(SoundNames.MainMenuMusic),
            clipVolume = 0.45f,
            autoPlay = true,
            loop = true,
            alwaysOn = false,
            mainMenuOnly = true,
        },
    ];

    /// <summary>Fills the manager's two lists; call it before the scene starts (the manager sets up its sources when created).</summary>
    public static void Configure(AudioManager manager)
    {
        manager.sfxClips = SfxClips();
        manager.mainSounds = MainSounds();
    }

    private static AudioManager.SfxClipsClass Sfx(
        string name,
        float volume,
        bool usingPitch = false,
        bool randomizePitch = false,
        float randomizeRange = 0.15f,
        bool shouldNotSpam = false) => new()
        {
            clipName = name,
            audioClip = GameSounds.Get(name),
            clipVolume = volume,
            usingPitch = usingPitch,
            randomizePitch = randomizePitch,
            randomizeRange = randomizeRange,
            shouldNotSpam = shouldNotSpam,
        };
}
