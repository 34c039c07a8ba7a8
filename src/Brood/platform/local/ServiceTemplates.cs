using Nest.Core;
using Nest.UI;

namespace Brood.Platform.Local;

/// <summary>The templates the services put on screen: the loading indicator and the reward pop-up.</summary>
public static class ServiceTemplates
{
    public const string RewardNotificationResource = "Reward Notification";

    /// <summary>Seconds the reward pop-up stays on screen.</summary>
    public const float RewardSeconds = 5f;

    /// <summary>An instance of the template at <paramref name="path"/>, or null (with a warning) when the game
    /// has no such template.</summary>
    public static GameObject? Create(string path)
    {
        GameObject? template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Log.Warning($"The template \"{path}\" is missing; nothing is shown.");
            return null;
        }
        GameObject made = NestObject.Instantiate(template);
        // Asked for while a scene is being built (a reward found at start-up), it must still show.
        Engine.WakeNow(made);
        return made;
    }

    /// <summary>Shows "+" and the amount on the reward pop-up for 5 seconds, across scene loads.</summary>
    public static GameObject? ShowReward(int amount)
    {
        GameObject? popup = Create(RewardNotificationResource);
        if (popup == null) return null;
        SetFirstLabel(popup, "+" + amount);
        NestObject.DontDestroyOnLoad(popup);
        NestObject.Destroy(popup, RewardSeconds);
        return popup;
    }

    /// <summary>Sets the first text label among the object's children; false when it has none.</summary>
    public static bool SetFirstLabel(GameObject root, string text)
    {
        Text? label = root.GetComponentInChildren<Text>(true);
        if (label == null) return false;
        label.text = text;
        return true;
    }
}
