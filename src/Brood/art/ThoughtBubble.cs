using System.Numerics;
using Nest.Animation;
using Nest.Core;
using Nest.UI;

namespace Brood.Art;

/// <summary>The hen's thought bubble ("Visual Thinking Canvas"): a small world-space canvas with a rounded
/// bubble and one text label, popping in and out on "isActive"/"ChangeState".</summary>
public static class ThoughtBubble
{
    public const string TemplatePath = "Visual Thinking Canvas";

    public static void Register() => Resources.RegisterTemplate(TemplatePath, Build);

    static GameObject Build()
    {
        Canvas canvas = UiBuilder.WorldCanvas(TemplatePath, new Vector2(120f, 90f), 0.006f);
        GameObject root = canvas.gameObject;
        root.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.ComeAndGoHidden;
        RectTransform face = UiBuilder.Fill("Bubble", canvas);
        UiBuilder.Image(face, Shapes.panel, Color.white, sliced: true);
        Text label = UiBuilder.Label("Thought", face, "!", 60f, Palette.Ink);
        label.rectTransform.anchorMin = Vector2.Zero;
        label.rectTransform.anchorMax = Vector2.One;
        label.rectTransform.sizeDelta = Vector2.Zero;
        return root;
    }
}
