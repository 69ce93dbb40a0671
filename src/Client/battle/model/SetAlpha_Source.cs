/*
 * A single-member enumeration; yinShenBuff is 0, hence also the default value.
 */
namespace Client.Battle.Model;

public enum SetAlpha_Source
{
    yinShenBuff = 0,
}
