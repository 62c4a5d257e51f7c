using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Widgets;

/// <summary>Operations of the widget toolkit on scene objects.</summary>
public static class UiTools
{
    /// <summary>
    /// Shows or hides <paramref name="sceneObject"/> and its widgets, and lays its layer out again at
    /// once, so that anchored widgets shown in this frame are already in place for a tap or a
    /// screenshot. A null object is ignored.
    /// </summary>
    public static void SetActive(SceneObject? sceneObject, bool active)
    {
        if (sceneObject is null || sceneObject.IsDestroyed)
        {
            return;
        }

        sceneObject.SetActive(active);
        if (active && sceneObject.ActiveInHierarchy)
        {
            sceneObject.GetComponentInParent<UiRoot>()?.Layout();
        }
    }
}
