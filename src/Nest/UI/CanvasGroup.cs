using Nest.Core;

namespace Nest.UI;

/// <summary>
/// Fades a subtree: its alpha multiplies every graphic below, and it can make the subtree ignore pointers or
/// stop its widgets from being used.
/// </summary>
public sealed class CanvasGroup : Script
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
