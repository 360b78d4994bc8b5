using Beamstride.Engine.Core;
using Beamstride.Game.UI.Modules;
using TransitionOverlay = Beamstride.Game.UI.Modules.UITransition;

namespace Beamstride.Game.Core;

// The pop-up, transition and tap prompt entry points.
public partial class GUIManager
{
    /// <summary>How long the transition cover takes from growing in to gone, in seconds.</summary>
    public const float TransitionDuration = 4f;

    /// <summary>
    /// Opens the pop-up from the "UIPopUp" module under the manager's object, or reuses the open one,
    /// and hands it every argument (<see cref="PopUpController.UpdatePopUp"/>). A pop-up that has
    /// closed, even one whose removal waits for the end of the frame, counts as absent.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No "UIPopUp" module is registered.</exception>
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
        if (!IsPopUpOpen())
        {
            activePopUp = Scene!.Instantiate(UIModules["UIPopUp"], Transform);
        }

        var popUp = activePopUp!.GetComponent<PopUpController>()
            ?? throw new InvalidOperationException($"The \"UIPopUp\" module '{activePopUp.Name}' has no {nameof(PopUpController)}.");
        popUp.UpdatePopUp(
            setUpperTitle,
            setHeader,
            setInfoText,
            setPriceText,
            setPositiveButton,
            setNegativeButton,
            setPositiveButtonText,
            setNegativeButtonText,
            desiredPositiveButtonSound);
    }

    /// <summary>
    /// Presses the open pop-up's negative button, which runs its action and closes the pop-up, and
    /// forgets the pop-up. Nothing when none is open; a pop-up that has already closed is only forgotten.
    /// </summary>
    public void PopUpClose()
    {
        if (IsPopUpOpen())
        {
            activePopUp!.GetComponent<PopUpController>()?.negativeButton?.Press();
        }

        activePopUp = null;
    }

    /// <summary>
    /// Puts the full-screen transition cover at the top of the scene and starts it over the manager's
    /// canvas for <see cref="TransitionDuration"/> seconds: <paramref name="callThisAfter"/> runs once
    /// the screen is covered; <paramref name="worldName"/> and <paramref name="levelNo"/> are its
    /// header and middle texts (defaults when empty).
    /// </summary>
    /// <exception cref="KeyNotFoundException">No "UITransition" module is registered.</exception>
    public virtual void UITransition(Action callThisAfter, string worldName, string levelNo)
    {
        var overlay = Scene!.Instantiate(UIModules["UITransition"]);
        var transition = overlay.GetComponent<TransitionOverlay>()
            ?? throw new InvalidOperationException($"The \"UITransition\" module '{overlay.Name}' has no {nameof(TransitionOverlay)}.");
        transition.TransitionStart(Transform, TransitionDuration, callThisAfter, worldName, levelNo);
    }

    /// <summary>Shows the tap prompt from the "TapTap" module under the manager's object, unless one is up.</summary>
    /// <exception cref="KeyNotFoundException">No "TapTap" module is registered.</exception>
    public void InitTapTap()
    {
        if (!tapTapObj.Exists())
        {
            tapTapObj = Scene!.Instantiate(UIModules["TapTap"], Transform);
        }
    }

    /// <summary>Removes the tap prompt, if any, and forgets it.</summary>
    public void KillTapTap()
    {
        if (tapTapObj.Exists())
        {
            Scene!.Destroy(tapTapObj);
        }

        tapTapObj = null;
    }

    private bool IsPopUpOpen() =>
        activePopUp.Exists() && activePopUp.GetComponent<PopUpController>() is not { IsClosed: true };
}
