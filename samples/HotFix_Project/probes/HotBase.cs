/*
 * Stands between Component and HotDerived, giving the script a base class of its own.
 */
using Engine.Core;

public class HotBase : Component
{
}
