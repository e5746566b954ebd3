/*
 * Holds one reward as plain mutable data; fields left unset stay zero.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Config;

[Serializable]
public sealed class Reward
{
    public GameParamType Type;
    public int Id;
    public float Amount;
}
