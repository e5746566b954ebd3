/*
 * Plain coin tuning numbers without logic; each starts at the default here.
 */
namespace StationKeeper.Game.Config;

[Serializable]
public sealed class CoinConfig
{
    public float Speed = 2.5f;
    public float DropRange = 1f;
    public float JumpForce = 1f;
    public float JumpTime = 1f;
    public float Timer = 3f;
}
