/*
 * Names four states numbered from 0, so an unset field reads as none.
 */
namespace Client.Battle.Model;

public enum CurDataPoolState
{
    none = 0,
    ready = 1,
    fight = 2,
    end = 3,
}
