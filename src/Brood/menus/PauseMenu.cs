using Brood.Core;
using Brood.Play;
using Nest.Core;

namespace Brood.Menus;

/// <summary>
/// The level's pause menu, opened by its button or Esc: time stops and the controls hide while it shows; it
/// resumes, opens the settings, restarts the level or goes back to the world map.
/// </summary>
public sealed class PauseMenu : Script
{
    public GameObject? panel;
    public Settings? settings;
    public CanvasManager? hud;

    bool paused;
    float timeScaleBefore = 1f;
    bool controlsWereShown;

    public bool isPaused => paused;

    public void Pause()
    {
        if (paused || GameManager.Instance!.inTransition) return;
        paused = true;
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        GameObject? controls = hud != null ? hud.playerControls : null;
        controlsWereShown = controls.Alive() && controls!.activeSelf;
        if (controlsWereShown) controls!.SetActive(false);
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!paused) return;
        if (settings != null && settings.isOpen) settings.OpenAndClose();
        paused = false;
        panel?.SetActive(false);
        Time.timeScale = timeScaleBefore;
        GameObject? controls = hud != null ? hud.playerControls : null;
        if (controlsWereShown && controls.Alive()) controls!.SetActive(true);
    }

    public void OpenSettings() => settings?.OpenAndClose();

    public void Restart()
    {
        Resume();
        hud?.ReloadLevel();
    }

    public void ExitToMap()
    {
        Resume();
        hud?.Exit();
    }

    // Leaving the scene while paused must not leave the game frozen.
    protected override void OnDestroy()
    {
        if (paused) Time.timeScale = timeScaleBefore;
    }
}
