using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>Places the battle camera from the map's environment profile when it starts: the rig's position and the view's size.</summary>
public sealed class CameraShakeEditor : Component
{
    public Env_Meta_Info? envMetaInfo;

    private bool placed;

    /// <summary>Places the rig and the view from the profile, once (the start does it unless it was done before).</summary>
    public void Place()
    {
        if (placed || envMetaInfo is null)
        {
            return;
        }

        placed = true;
        if (Transform.Parent is { } rig)
        {
            rig.LocalPosition = envMetaInfo.CameraPos;
        }

        if (GetComponent<Camera>() is { } camera)
        {
            camera.OrthographicSize = envMetaInfo.CamerzSize;
        }

        GetComponent<CameraShakeMgr>()?.RefreshMetrics();
    }

    protected override System.Collections.IEnumerator? Start()
    {
        Place();
        return null;
    }
}
