using System.Numerics;
using Bhabhi.Engine;

namespace Mosaic;

/// <summary>
/// Small helpers of the screen framework: screen geometry, easing, touch-or-mouse input, list
/// operations, JSON text, CSV, MD5 and file search (the last four in their own files).
/// </summary>
public static partial class Utilities
{
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static double SystemTimeInMilliseconds => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>The main camera's view width in world units; 0 without a main camera.</summary>
    public static float WorldWidth => Camera.Main is { } c ? 2 * c.OrthographicSize * c.Aspect : 0;

    public static float WorldHeight => Camera.Main is { } c ? 2 * c.OrthographicSize : 0;

    /// <summary>The screen's width against the 1080-wide reference.</summary>
    public static float XScale => Device.Current.Screen.Width / 1080f;

    public static float YScale => Device.Current.Screen.Height / 1920f;

    public static List<TOut> Map<TIn, TOut>(List<TIn> list, Func<TIn, TOut> func)
    {
        var result = new List<TOut>(list.Count);
        foreach (var x in list) result.Add(func(x));
        return result;
    }

    /// <summary>Removes, in place, every element for which <paramref name="func"/> is true.</summary>
    public static void Filter<T>(List<T> list, Func<T, bool> func)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (func(list[i])) list.RemoveAt(i);
    }

    public static void SwapValue<T>(ref T a, ref T b) => (a, b) = (b, a);

    public static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    public static float EaseIn(float t) => t * t * t;

    /// <summary>
    /// The first touch's position; without a touch, the mouse's position, so the helper works on a
    /// desktop too (it used to give (0, 0) whenever the screen was not touched).
    /// </summary>
    public static Vector2 MousePosition()
    {
        var input = Device.Current.Input;
        return input.TouchCount > 0 ? input.Touches[0].Position : input.PointerPosition;
    }

    public static bool MouseDown()
    {
        var input = Device.Current.Input;
        return input.GetPointerDown() || (input.TouchCount > 0 && input.Touches[0].Phase == TouchPhase.Began);
    }

    public static bool MouseUp()
    {
        var input = Device.Current.Input;
        return input.GetPointerUp() || (input.TouchCount > 0 && input.Touches[0].Phase == TouchPhase.Ended);
    }

    public static bool MouseNone()
    {
        var input = Device.Current.Input;
        return !input.GetPointer() && input.TouchCount == 0;
    }

    public static char CharToLower(char c) => c is >= 'A' and <= 'Z' ? (char)(c + 32) : c;

    /// <summary>
    /// The greatest common divisor (of the magnitudes). GCD(a, 0) is a: the old search from
    /// min(a, b) down to 2 gave 1 whenever one side was 0 or 1.
    /// </summary>
    public static int GCD(int a, int b)
    {
        long x = Math.Abs((long)a), y = Math.Abs((long)b);
        while (y != 0) (x, y) = (y, x % y);
        return (int)Math.Min(x, int.MaxValue);
    }

    /// <summary>The canvas on the transform or its nearest ancestor that has one, or null.</summary>
    public static Canvas? GetCanvas(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>There is no Android activity on this platform: a log line, and nothing is called.</summary>
    public static void CallExternalAndroid(string methodname, params object[] args) =>
        Log.Warn($"[Utilities] {methodname} is an Android call; there is no Android activity here.");

    /// <summary>As <see cref="CallExternalAndroid(string, object[])"/>; the result is the type's default.</summary>
    public static T? CallExternalAndroid<T>(string methodname, params object[] args)
    {
        CallExternalAndroid(methodname, args);
        return default;
    }

    /// <summary>Grows the list with copies of the template under <paramref name="parent"/>, or shrinks it from the end, to <paramref name="count"/>.</summary>
    public static List<SceneObject> SyncList(int count, Template template, Transform parent, List<SceneObject> list)
    {
        while (list.Count < count) list.Add(template.Instantiate(parent, worldPositionStays: false));
        while (list.Count > count)
        {
            SceneObject.Destroy(list[^1]);
            list.RemoveAt(list.Count - 1);
        }
        return list;
    }

    public static void SetLayer(SceneObject obj, int layer, bool applyToChildren)
    {
        if (!applyToChildren)
        {
            obj.Layer = layer;
            return;
        }
        foreach (var t in obj.Transform.SelfAndDescendants()) t.SceneObject.Layer = layer;
    }

    public static void DestroyAllChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(parent.GetChild(i).SceneObject);
    }

    /// <summary>
    /// True when both lists hold the same elements as often, in any order. Matched elements are
    /// taken out of both lists as it goes: after a match both are empty, after a mismatch what
    /// is left is what did not pair up (a caller may read the difference there).
    /// </summary>
    public static bool CompareLists<T>(List<T> list1, List<T> list2)
    {
        for (int i = list1.Count - 1; i >= 0; i--)
        {
            int at = list2.FindIndex(y => EqualityComparer<T>.Default.Equals(list1[i], y));
            if (at < 0) continue;
            list2.RemoveAt(at);
            list1.RemoveAt(i);
        }
        return list1.Count == 0 && list2.Count == 0;
    }

    public static void PrintList<T>(List<T> list) => Log.Info(string.Join(", ", list.Select(x => x?.ToString() ?? "")));
}
