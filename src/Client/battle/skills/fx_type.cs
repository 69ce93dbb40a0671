namespace Client.Battle.Skills;

/// <summary>The skill effect kinds a "tsfx" command names.</summary>
public enum fx_type
{
    arena = 0,
    single = 1,
    lizipao = 2,
    all_single = 3,
    single_invoker = 4,
}
