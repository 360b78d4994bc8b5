using Beamstride.Engine.UI;
using Beamstride.Game.Core;

namespace Beamstride.Game.UI;

/// <summary>
/// The start-touch area: a full-screen, see-through target under every other interface element.
/// The first press on it starts the level run. The level run shows it when a run is set up and hides
/// it when the run starts; the run itself decides whether a press may start it.
/// </summary>
public sealed class GameTouchListener : DuoBehaviour, IPointerDownHandler
{
    protected override void Start()
    {
        LoadManagers();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Shown and pressed within one frame, before this component's first frame came round.
        (gameplayManager ?? RootManager.Of(this).gameplayManager).StartGame();
    }
}
