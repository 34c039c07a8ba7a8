using System.Reflection;
using Nest;

namespace Brood;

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
        return NestObject.Instantiate(template);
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

    /// <summary>Sets the first text label among the object's children: the first component with a writable text
    /// property or field, whatever widget library draws it.</summary>
    public static bool SetFirstLabel(GameObject root, string text)
    {
        foreach (Component c in root.GetComponentsInChildren<Component>(true))
        {
            Type type = c.GetType();
            PropertyInfo? p = type.GetProperty("text", BindingFlags.Public | BindingFlags.Instance);
            if (p != null && p.PropertyType == typeof(string) && p.CanWrite)
            {
                p.SetValue(c, text);
                return true;
            }
            FieldInfo? f = type.GetField("text", BindingFlags.Public | BindingFlags.Instance);
            if (f != null && f.FieldType == typeof(string) && !f.IsInitOnly)
            {
                f.SetValue(c, text);
                return true;
            }
        }
        return false;
    }
}
