/*
 * Satisfies IModel with no members of its own.
 */
using Client.Foundation;

public sealed class HotModel : IModel
{
}
