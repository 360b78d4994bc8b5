using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Game.Core;

/// <summary>
/// The level-progress display: the "Enemies Left" text and the kill bar. It only holds the two
/// references the scene data gives it; <see cref="GameplayManager"/> writes both and shows or hides
/// this object.
/// </summary>
public class LevelProgressController : Behaviour
{
    public Label? text;

    public Slider? progressBar;
}
