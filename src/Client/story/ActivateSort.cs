using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Client.Story;

/// <summary>
/// Lays the active children in a row: from <see cref="firstPos"/> along <see cref="direction"/>, one
/// <see cref="invalter"/> apart. Spacing, direction and first place not set in the template are measured from the
/// first two children once.
/// </summary>
public sealed class ActivateSort : Component
{
    public float invalter;
    public Vector3 direction;
    public Vector3 firstPos;
    public bool isFixPos;
    public bool isAwake;

    public void RefreshSort()
    {
        SetUp();
        var k = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            child.LocalPosition = firstPos + (direction * (k * invalter));
            k++;
        }
    }

    protected override void Awake() => SetUp();

    protected override IEnumerator? Start()
    {
        Invoke(nameof(RefreshSort), 0f);
        return null;
    }

    protected override void OnEnable() => Invoke(nameof(RefreshSort), 0.05f);

    private void SetUp()
    {
        if (isAwake)
        {
            return;
        }

        isAwake = true;
        var count = Transform.ChildCount;
        if (invalter == 0f && count >= 2)
        {
            invalter = Vector3.Distance(Transform.GetChild(0).LocalPosition, Transform.GetChild(1).LocalPosition);
        }

        if (direction == Vector3.Zero && count >= 2)
        {
            direction = Transform.GetChild(1).LocalPosition - Transform.GetChild(0).LocalPosition;
        }

        if (!isFixPos && count >= 1)
        {
            firstPos = Transform.GetChild(0).LocalPosition;
        }

        // A zero direction stays zero rather than turning into not-a-number.
        if (direction != Vector3.Zero)
        {
            direction = Vector3.Normalize(direction);
        }
    }
}
