using System.Numerics;
using StationKeeper.Engine.UI;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Units;

// What the unit shows over its head: the speech bubble (its kind's icon or an emoji) and the bar of its stay,
// both pieces of the interface factory that follow the unit with no work per frame.
public partial class AIUnit
{
    /// <summary>Happy leavers on which a paying prisoner grins; past the last the count starts again.</summary>
    private static readonly int[] BigSmileCounts = [3, 5, 6, 8, 10];
    private const int HAPPY_COUNT_RESTART = 12;

    private Bubble? _speech;
    private ProgressBarView? _bar;
    private bool _barVisible;
    private bool _barTextVisible;

    /// <summary>The speech bubble of this life, once something was shown in it.</summary>
    public Bubble? SpeechBubble => _speech;

    /// <summary>The bar of this prisoner's stay.</summary>
    public ProgressBarView? StayBar => _bar;

    public bool ProgressBarVisible
    {
        get => _barVisible;
        private set
        {
            _barVisible = value;
            if (_bar is null) return;
            if (value) _bar.Show();
            else _bar.Hide();
        }
    }

    public bool ProgressBarTextVisible
    {
        get => _barTextVisible;
        private set
        {
            _barTextVisible = value;
            _bar?.EnableText(value);
        }
    }

    /// <summary>Where the bubble floats over the unit (the bubble marker of the unit's template).</summary>
    private Vector3 BubbleHeight => _bubble?.Transform.LocalPosition ?? new Vector3(0f, 2.3f, 0f);

    private Bubble Speech()
    {
        if (_speech is null)
        {
            _speech = UIFactory.SpawnBubble();
            _speech.Follow(Transform, BubbleHeight);
        }
        return _speech;
    }

    private void ShowBubble(string icon)
    {
        BubbleVisible = true;
        BubbleIcon = icon;
        Speech().Show(icon, false);
    }

    private void HideBubble()
    {
        BubbleVisible = false;
        _speech?.GameObject.SetActive(false);
    }

    /// <summary>The bubble stays over the unit with nothing in it until something is shown.</summary>
    private void EmptyBubble()
    {
        BubbleIcon = null;
        Speech().HideIcon();
    }

    /// <summary>The emotion is recorded, and one that shows appears in the unit's bubble.</summary>
    private void ShowEmoji(EmotionState state)
    {
        if (state == EmojiState) return;
        var shows = state != EmotionState.None;
        SetEmojiState(state, shows ? Speech() : null);
        if (!shows) return;
        BubbleVisible = true;
        BubbleIcon = CachedTexts.Name(state);
    }

    /// <summary>A prisoner's stay bar over its head, hidden until its time runs.</summary>
    private void CreateStayBar()
    {
        if (_bar is null)
        {
            _bar = UIFactory.SpawnProgressBar(Transform.Position + _pbOffset, _timers.Stay, updatable: true);
            _bar.Follow(Transform, _pbOffset);
        }
        else _bar.ChangeProgress(_timers.Stay, true);
        ProgressBarVisible = false;
        ProgressBarTextVisible = false;
    }

    private void UpdateCountdownText() => _bar?.UpdateText(Math.Max(0, _currentValueTimer));

    /// <summary>One more happy leaver: on some of them this prisoner grins on its way out.</summary>
    private void CountHappyLeaver()
    {
        if (_sceneData.AggressiveView1 is not { } riots) return;
        riots.IncreaseHappyCount();
        if (riots.HappyCount > HAPPY_COUNT_RESTART) riots.ResetHappyCount();
        if (Array.IndexOf(BigSmileCounts, riots.HappyCount) >= 0) ShowEmoji(EmotionState.BigSmile);
    }

    /// <summary>Back to the pool: the bubble and the bar go back to theirs.</summary>
    private void ReleaseWorldUi()
    {
        UIFactory.RemoveBubble(_speech);
        UIFactory.RemoveProgressBar(_bar);
        _speech = null;
        _bar = null;
        _barVisible = false;
        _barTextVisible = false;
    }
}
