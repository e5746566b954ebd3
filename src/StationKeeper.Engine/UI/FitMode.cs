/*
 * Two-way sizing choice whose default value, zero, is Unconstrained.
 */
namespace StationKeeper.Engine.UI;

public enum FitMode
{
    Unconstrained = 0,
    PreferredSize = 1,
}
