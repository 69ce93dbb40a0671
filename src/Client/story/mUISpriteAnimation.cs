using Engine.Animation;
using Engine.Core;
using Engine.Ui;

namespace Client.Story;

/// <summary>
/// A frame animation driven by the object's clip: the clip moves <see cref="index"/>, the sprite shows the name at
/// that place of the atlas's names that start with <see cref="mPrefix"/>; at the clip's end <see cref="animationEnd"/>
/// is told once. An index outside the list logs once and shows nothing new.
/// </summary>
public sealed class mUISpriteAnimation : Component
{
    private bool reportedIndex;

    public UiSprite? mSprite;
    public List<string> mSpriteNames = [];
    public float initIndex;
    public string mPrefix = "";
    public float index;
    public ClipPlayer? animat;
    public bool isPaly;
    public Action<SceneObject>? animationEnd;

    public void RebuildSpriteList()
    {
        if (IsNone(mSprite))
        {
            mSprite = GetComponent<UiSprite>();
        }

        mSpriteNames.Clear();
        if (IsNone(mSprite) || mSprite.atlas is not { } atlas)
        {
            return;
        }

        foreach (var sprite in atlas.spriteList)
        {
            if (string.IsNullOrEmpty(mPrefix) || sprite.Name.StartsWith(mPrefix, StringComparison.Ordinal))
            {
                mSpriteNames.Add(sprite.Name);
            }
        }

        mSpriteNames.Sort(StringComparer.Ordinal);
    }

    /// <summary>The clip of layer 0 has played to its end.</summary>
    public bool isPlayingOver() => !IsNone(animat) && animat.NormalizedTime >= 1f;

    protected override void OnEnable()
    {
        RebuildSpriteList();
        initIndex = index;
        animat = GetComponent<ClipPlayer>();
        isPaly = true;
    }

    protected override void Update()
    {
        if (index != initIndex)
        {
            initIndex = index;
            Show((int)index);
        }

        if (!isPaly)
        {
            return;
        }

        if (IsNone(animat))
        {
            isPaly = false;
            return;
        }

        if (isPlayingOver())
        {
            isPaly = false;
            animationEnd?.Invoke(SceneObject);
        }
    }

    private void Show(int i)
    {
        if ((uint)i >= (uint)mSpriteNames.Count)
        {
            if (!reportedIndex)
            {
                reportedIndex = true;
                Log.Error("mUISpriteAnimation on " + SceneObject.Name + ": frame " + i + " is outside its " + mSpriteNames.Count + " sprites");
            }

            return;
        }

        if (!IsNone(mSprite))
        {
            mSprite.spriteName = mSpriteNames[i];
        }
    }
}
