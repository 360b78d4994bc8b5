using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

// The pop-up, transition and tap prompt entry points.
public partial class GUIManager
{
    /// <summary>
    /// Opens the pop-up, or reuses the open one. No "UIPopUp" module is loaded by the game, so this
    /// fails with a key lookup unless a scene registers one. Handing the texts and actions to the
    /// pop-up comes with the pop-up's controller, which is not built yet.
    /// </summary>
    public void PopUp(
        string setUpperTitle,
        string setHeader,
        string setInfoText,
        int setPriceText,
        Action setPositiveButton,
        Action? setNegativeButton,
        string setPositiveButtonText,
        string setNegativeButtonText,
        string desiredPositiveButtonSound)
    {
        if (!activePopUp.Exists())
        {
            activePopUp = Scene!.Instantiate(UIModules["UIPopUp"], Transform);
        }
    }

    /// <summary>
    /// Closes the open pop-up; nothing when none is open. Closing through the pop-up's negative
    /// button comes with the pop-up's controller; until then the pop-up's object is removed.
    /// </summary>
    public void PopUpClose()
    {
        if (!activePopUp.Exists())
        {
            return;
        }

        Scene!.Destroy(activePopUp);
        activePopUp = null;
    }

    /// <summary>
    /// Puts the full-screen transition cover at the top of the scene. No "UITransition" module is
    /// loaded by the game, so this fails with a key lookup unless a scene registers one. Starting the
    /// cover (<c>TransitionStart</c>) comes with the transition's controller.
    /// </summary>
    public virtual void UITransition(Action callThisAfter, string worldName, string levelNo)
    {
        Scene!.Instantiate(UIModules["UITransition"]);
    }

    /// <summary>Shows the tap prompt unless one is up. No "TapTap" module is loaded by the game, so this fails with a key lookup unless a scene registers one.</summary>
    public void InitTapTap()
    {
        if (!tapTapObj.Exists())
        {
            tapTapObj = Scene!.Instantiate(UIModules["TapTap"], Transform);
        }
    }

    public void KillTapTap()
    {
        if (tapTapObj.Exists())
        {
            Scene!.Destroy(tapTapObj);
        }

        tapTapObj = null;
    }
}
