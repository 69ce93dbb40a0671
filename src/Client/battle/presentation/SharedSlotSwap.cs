using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// For the outline effects: gives renderers one shared material in every slot (at least one), carrying the main
/// texture of each slot it covers as it goes (so the last one copied is in effect), and puts their own back after.
/// The slot arrays are kept per renderer, so a steady frame allocates nothing.
/// </summary>
internal static class SharedSlotSwap
{
    public static void Apply(List<Renderer> renderers, Material shared, List<Material?[]> saved, Dictionary<Renderer, Material[]> slots)
    {
        saved.Clear();
        foreach (var renderer in renderers)
        {
            var materials = renderer.SharedMaterials;
            saved.Add(materials);
            var count = Math.Max(1, materials.Length);
            if (!slots.TryGetValue(renderer, out var replaced) || replaced.Length != count)
            {
                replaced = new Material[count];
                slots[renderer] = replaced;
            }

            for (var i = 0; i < count; i++)
            {
                shared.MainTexture = i < materials.Length ? materials[i]?.MainTexture : null;
                replaced[i] = shared;
            }

            renderer.SharedMaterials = replaced;
        }
    }

    public static void Restore(List<Renderer> renderers, List<Material?[]> saved)
    {
        for (var i = 0; i < renderers.Count && i < saved.Count; i++)
        {
            renderers[i].SharedMaterials = saved[i];
        }
    }
}
