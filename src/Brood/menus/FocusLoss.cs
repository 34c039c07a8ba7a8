using Brood.Storage;
using Nest.Audio;
using Nest.Core;

namespace Brood.Menus;

/// <summary>
/// What happens while the player is in another window: a level pauses (its pause menu comes up, and stays until
/// the player resumes) and the sound holds, each as the settings say. The sound comes back with the focus.
/// </summary>
public static class FocusLoss
{
    static bool attached, muted;

    static FocusLoss() => Engine.resetting += () => attached = muted = false;

    /// <summary>Starts listening to the window's focus; safe to call again.</summary>
    public static void Attach()
    {
        if (attached) return;
        attached = true;
        Application.focusChanged += Changed;
    }

    static void Changed(bool focused)
    {
        if (!focused)
        {
            if (PlayerSettings.pauseOnFocusLoss && NestObject.FindObjectOfType<PauseMenu>() is { isPaused: false } menu) menu.Pause();
            if (PlayerSettings.muteOnFocusLoss && !AudioListener.pause)
            {
                AudioListener.pause = true;
                muted = true;
            }
            return;
        }
        if (muted) AudioListener.pause = false;
        muted = false;
    }
}
