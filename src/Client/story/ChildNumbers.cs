using System.Globalization;
using Engine.Core;
using Engine.Transforms;

namespace Client.Story;

/// <summary>Children named by their position number ("1", "2", ...), as the strips and counter rows name them.</summary>
internal static class ChildNumbers
{
    /// <summary>The number in an object's name; false (and one log line naming the widget) when the name is not a number.</summary>
    public static bool TryRead(SceneObject obj, string widget, out int number)
    {
        if (int.TryParse(obj.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
        {
            return true;
        }

        Log.Error(widget + ": child \"" + obj.Name + "\" of " + (obj.Transform.Parent?.SceneObject.Name ?? "none") + " is not named by a number");
        return false;
    }

    /// <summary>The direct child named <paramref name="number"/>, or null.</summary>
    public static Transform? Find(Transform parent, int number)
    {
        var name = number.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.Name == name)
            {
                return parent.GetChild(i);
            }
        }

        return null;
    }
}
