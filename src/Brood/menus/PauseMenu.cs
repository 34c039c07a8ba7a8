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
    /// <summary>The HUD's controls of play, hidden while paused.</summary>
    public GameObject? playerControls;
    public LevelRules? rules;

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
        GameObject? controls = playerControls;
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
        GameObject? controls = playerControls;
        if (controlsWereShown && controls.Alive()) controls!.SetActive(true);
    }

    public void OpenSettings() => settings?.OpenAndClose();

    public void Restart()
    {
        Resume();
        rules?.ReloadLevel();
    }

    public void ExitToMap()
    {
        Resume();
        rules?.Exit();
    }

    // Leaving the scene while paused must not leave the game frozen.
    protected override void OnDestroy()
    {
        if (paused) Time.timeScale = timeScaleBefore;
    }
}
