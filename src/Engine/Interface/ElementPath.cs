using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>
/// Objects addressed by their path of names from the scene root, separated by '/' ("GalleryCanvas/Buttons/TapButton"):
/// how scripts and reports name interface elements. Among siblings of the same name the first active one counts.
/// </summary>
public static class ElementPath
{
    public const char Separator = '/';

    public static string Of(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join(Separator, names);
    }

    /// <summary>The active object at <paramref name="path"/> in the loaded scenes, or null.</summary>
    public static SceneObject? Find(Runtime runtime, string path)
    {
        var parts = path.Split(Separator);
        foreach (var scene in runtime.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                var found = Descend(root, parts);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>The centre of an element's rectangle as drawn, in screen pixels.</summary>
    public static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = rect.ScreenCorners();
        return (corners[0] + corners[2]) / 2f;
    }

    private static SceneObject? Descend(SceneObject current, string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                if (child.SceneObject.Name == parts[i] && child.SceneObject.ActiveInHierarchy) { next = child.SceneObject; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }
}
