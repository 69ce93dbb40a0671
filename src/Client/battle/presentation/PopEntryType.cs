/*
 * Numbers the kinds of floating number; PopGlyphs indexes its glyph tables by these values.
 */
namespace Client.Battle.Presentation;

/// <summary>Kinds of floating numbers.</summary>
public enum PopEntryType
{
    beNormalAttacked = 0,
    beNormalBaoJiAttacked = 1,
    beSkillAttacked = 2,
    didang = 3,
    beSkillTreat = 4,
    baoji = 5,
    shanbi = 6,
    zhuangTaiMianyi = 7,
    shanghaiMianyi = 8,
}
