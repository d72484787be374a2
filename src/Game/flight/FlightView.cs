using Platform.Core;
using Platform.Rendering;

namespace Game.Flight;

/// <summary>The scene's one rendering camera, which the active aircraft camera drives, and the copy of a template
/// camera's view into it.</summary>
internal static class FlightView
{
    public static Camera? Rendering(Behaviour from, ref Camera? cached)
    {
        if (cached != null && !cached.IsDestroyed && cached.Entity.ActiveInHierarchy) return cached;
        cached = from.FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<Camera>();
        return cached;
    }

    /// <summary>Field of view and clipping planes; with <paramref name="pose"/> also the template's position and rotation.</summary>
    public static void Copy(Camera template, Camera target, bool pose)
    {
        target.FieldOfView = template.FieldOfView;
        target.NearClipPlane = template.NearClipPlane;
        target.FarClipPlane = template.FarClipPlane;
        if (pose) target.Transform.SetPositionAndRotation(template.Transform.Position, template.Transform.Rotation);
    }
}
