using StationKeeper.Game.Core;

namespace StationKeeper.Desktop;

/// <summary>Runs the game without a window: fixed steps of 1/60 s, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public const float FIXED_STEP = 1f / 60f;

    public static void Run(GameSession session, RunLimits limits, Func<bool> stopRequested)
    {
        while (!limits.Reached(session.Frames, session.World.Time.Time) && !stopRequested())
        {
            var input = session.World.GetService<Engine.Input.InputState>();
            input?.BeginFrame();
            session.Frame(FIXED_STEP);
        }
    }
}
