namespace Client.Foundation;

/// <summary>The publisher channel a build is made for.</summary>
public enum PLATFORM_TYPE
{
    none = 0,
    quick = 18,
    VUQAndroid = 30,
    VUQIOS = 31,
    Belsam = 40,
}
