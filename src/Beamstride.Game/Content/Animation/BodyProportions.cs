namespace Beamstride.Game.Content.Animation;

/// <summary>
/// The measures of a body that the clips scale their movement by, in the model's own units (before
/// the model's scale): one set of clips then fits the tall hero and the round little monster.
/// </summary>
/// <param name="HipHeight">Height of the "Hips" bone over the soles at rest.</param>
/// <param name="LegLength">From the leg joints ("LegL"/"LegR") down to the soles.</param>
/// <param name="ShinLength">From the leg joints down to the ankles ("FootL"/"FootR"); the rest of the leg length is the foot under the ankle.</param>
/// <param name="LieHeight">Height of the hips bone above the ground when the body lies flat (how thick the belly is).</param>
/// <param name="HipSpread">How far each leg joint sits out to the side of the hips.</param>
/// <param name="SideLieHeight">Height of the hips bone when the body lies on its side (half the hips' width).</param>
public readonly record struct BodyProportions(float HipHeight, float LegLength, float ShinLength, float LieHeight, float HipSpread, float SideLieHeight)
{
    /// <summary>The player and its copies: hips at 0.72, legs hung 0.04 below them, a slim middle.</summary>
    public static readonly BodyProportions Hero = new(HipHeight: 0.72f, LegLength: 0.68f, ShinLength: 0.56f, LieHeight: 0.3f, HipSpread: 0.18f, SideLieHeight: 0.38f);

    /// <summary>The enemies and bosses: hips at 0.55, short legs, a big round belly.</summary>
    public static readonly BodyProportions Monster = new(HipHeight: 0.55f, LegLength: 0.52f, ShinLength: 0.4f, LieHeight: 0.4f, HipSpread: 0.22f, SideLieHeight: 0.42f);

    /// <summary>How far the hips come down for the body to lie on the ground.</summary>
    public float Drop => HipHeight - LieHeight;
}
