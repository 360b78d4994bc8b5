namespace Beamstride.Game.Enemies;

/// <summary>The two bosses of a run: mini bosses come with level-ups, the big boss at the kill target.</summary>
public enum BossType
{
    Mini = 0,
    Big = 1,
}
