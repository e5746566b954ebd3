using StationKeeper.Engine.Container;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Loading step: waits until the connectivity check succeeds (a failed check leaves it waiting). Not
/// scheduled in the start-up list.
/// </summary>
public sealed class ConnectionCheckComponent : BaseComponent
{
    [Inject(Optional = true)] private ConnectionSystem? _connection = null;

    public override void Start()
    {
        if (_connection is null)
        {
            End();
            return;
        }
        _connection.Connected -= OnConnected;
        _connection.Connected += OnConnected;
        _connection.RunCheckConnection(true);
    }

    private void OnConnected(bool success)
    {
        if (!success) return;
        _connection!.Connected -= OnConnected;
        End();
    }
}
