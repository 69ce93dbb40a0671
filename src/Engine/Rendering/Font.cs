using Engine.Resources;

namespace Engine.Rendering;

/// <summary>
/// A true-type font resource, stored as a data asset ("Fonts/cn_main.asset" with the type "Engine.Rendering.Font");
/// its name is the file's. Text draws name the font; a backend without the face draws with its own.
/// </summary>
public sealed class Font : DataAsset
{
}
