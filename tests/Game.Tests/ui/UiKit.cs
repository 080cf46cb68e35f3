using Engine;
using Engine.UI;
using Fennick.Configs;

namespace Game.Tests.UI;

/// <summary>Small builders for the UI toolkit tests: curves, rectangle objects and a screen canvas.</summary>
internal static class UiKit
{
    /// <summary>The first object of that name at or below <paramref name="at"/>, shown or not.</summary>
    public static SceneObject? FindBelow(Transform at, string name)
    {
        if (at.sceneObject.name == name)
            return at.sceneObject;
        foreach (Transform child in at)
        {
            if (FindBelow(child, name) is { } found)
                return found;
        }
        return null;
    }

    public static CurveVariable Curve(AnimationCurve curve)
    {
        var variable = ConfigAsset.Create<CurveVariable>();
        variable.m_Value = curve;
        return variable;
    }

    public static CurveVariable Linear() => Curve(AnimationCurve.Linear(0f, 0f, 1f, 1f));

    public static SceneObject RectObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        if (parent != null)
            obj.transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>An inactive object, so fields can be wired before its components are created.</summary>
    public static SceneObject Inactive(string name, bool rect = false)
    {
        var obj = rect ? RectObject(name) : new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }
}
