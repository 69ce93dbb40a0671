using Client.Battle.Presentation;
using Engine.Core;
using Engine.Skeleton;

namespace Client.Story;

/// <summary>Gives the skeletal figure on its object the skeleton stored at <see cref="skeletonPath"/> when it wakes (actor templates name theirs so).</summary>
public sealed class SkeletonSource : Component
{
    /// <summary>Resource path of the skeleton file, without extension.</summary>
    public string skeletonPath = "";

    protected override void Awake()
    {
        if (GetComponent<SkeletonAnimation>() is not { } figure || figure.SkeletonData is not null)
        {
            return;
        }

        figure.SkeletonData = HeroSkeletonLibrary.Load(skeletonPath);
        if (figure.SkeletonData is null)
        {
            Log.Error("actor " + Name + ": no skeleton at " + skeletonPath);
        }
    }
}
