using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// Spawns and takes back the small interface pieces of the game: speech and order bubbles, progress bars,
/// VIP marks and the money text over the world, and screen messages and flying currency icons on the
/// screen. Every piece comes from its pool and goes back to it; the factory keeps exactly the live ones.
/// </summary>
public sealed class UIFactory
{
    private const float ICON_DELAY_STEP = 0.01f;
    private const float ZERO_SQR = 1e-10f;

    private readonly SceneData _sceneData;
    private readonly World _world;
    private readonly WindowsSystem _windows;
    private readonly ComponentPool<MessageUI> _messagePool;
    private readonly ComponentPool<ResourceBubbleUI> _resourceBubblePool;
    private readonly ComponentPool<Bubble> _bubblePool;
    private readonly ComponentPool<ProgressBarView> _progressBarPool;
    private readonly ComponentPool<BubbleView> _bubbleViewPool;
    private readonly ComponentPool<VIPMark> _vipMarkPool;
    private readonly ComponentPool<MoneyAdd> _moneyAddPool;

    private readonly List<MessageUI> _messages = new();
    private readonly List<ResourceBubbleUI> _resourceBubbles = new();
    private readonly List<Bubble> _bubbles = new();
    private readonly List<ProgressBarView> _progressBars = new();
    private readonly List<BubbleView> _bubbleViews = new();
    private readonly List<VIPMark> _vipMarks = new();
    private readonly List<MoneyAdd> _moneyAdds = new();
    private readonly System.Random _random = new(0x5EED);
    private readonly Action<ProgressBarView> _removeProgressBar;
    private readonly Action<MessageUI> _removeMessage;
    private readonly Action<ResourceBubbleUI> _removeResourceBubble;
    private MoneyAdd? _mainMoneyTextShow;

    public UIFactory(SceneData sceneData, World world, WindowsSystem windows, ComponentPool<MessageUI> messagePool, ComponentPool<ResourceBubbleUI> resourceBubblePool,
        ComponentPool<Bubble> bubblePool, ComponentPool<ProgressBarView> progressBarPool, ComponentPool<BubbleView> bubbleViewPool,
        ComponentPool<VIPMark> vipMarkPool, ComponentPool<MoneyAdd> moneyAddPool)
    {
        _sceneData = sceneData;
        _world = world;
        _windows = windows;
        _messagePool = messagePool;
        _resourceBubblePool = resourceBubblePool;
        _bubblePool = bubblePool;
        _progressBarPool = progressBarPool;
        _bubbleViewPool = bubbleViewPool;
        _vipMarkPool = vipMarkPool;
        _moneyAddPool = moneyAddPool;
        _removeProgressBar = RemoveProgressBar;
        _removeMessage = RemoveMessage;
        _removeResourceBubble = RemoveResourceBubble;
    }

    /// <summary>Raised for every piece put on screen (a money text each time it is shown; one per currency icon).</summary>
    public event Action<WorldUiKind>? OnPieceShown;

    public IReadOnlyList<Bubble> Bubbles => _bubbles;
    public IReadOnlyList<ProgressBarView> ProgressBars => _progressBars;
    public IReadOnlyList<BubbleView> BubbleViews => _bubbleViews;
    public IReadOnlyList<VIPMark> VIPMarks => _vipMarks;
    public IReadOnlyList<MessageUI> Messages => _messages;
    public IReadOnlyList<ResourceBubbleUI> ResourceBubbles => _resourceBubbles;
    public MoneyAdd? MainMoneyText => _mainMoneyTextShow;

    private Transform? WorldCanvas => _sceneData.WorldSpaceCanvas;
    private Transform? ScreenRoot => _sceneData.UI;

    /// <summary>Called by the loading step that prepares the interface, once the windows are found.</summary>
    public void Init()
    {
    }

    /// <summary>
    /// The HUD counter that currency icons of <paramref name="element"/> fly to: the HUD element of that kind,
    /// or, for money, the money icon of the game window.
    /// </summary>
    public UIRect? GetCurrencyTarget(GamePlayElement element)
    {
        if (_windows.GetGamePlayElement(element) is { } hud) return hud.RectTransform;
        return element == GamePlayElement.Soft ? _windows.GetWindow<GameWindow>()?.SoftIcon : null;
    }

    // ------------------------------------------------------------------ speech bubbles

    public Bubble SpawnBubble()
    {
        var bubble = _bubblePool.Spawn();
        _bubbles.Add(bubble);
        bubble.AttachTo(WorldCanvas);
        bubble.Init();
        OnPieceShown?.Invoke(WorldUiKind.Bubble);
        return bubble;
    }

    public void RemoveBubble(Bubble? bubble)
    {
        if (bubble is null || !_bubbles.Remove(bubble)) return;
        bubble.Reset();
        _bubblePool.Despawn(bubble);
    }

    // ------------------------------------------------------------------ order bubbles

    public BubbleView SpawnBubbleView(Vector3 position)
    {
        var view = _bubbleViewPool.Spawn();
        _bubbleViews.Add(view);
        view.AttachTo(WorldCanvas);
        view.Reset(position);
        view.Init();
        OnPieceShown?.Invoke(WorldUiKind.OrderBubble);
        return view;
    }

    public void RemoveOrderUI(BubbleView? view)
    {
        if (view is null || !_bubbleViews.Remove(view)) return;
        view.Clear();
        _bubbleViewPool.Despawn(view);
    }

    // ------------------------------------------------------------------ progress bars

    /// <summary>A bar at <paramref name="position"/> filled by <paramref name="progress"/> (redrawn on its updates when <paramref name="updatable"/>).</summary>
    public ProgressBarView SpawnProgressBar(Vector3 position, GameProgress? progress, bool updatable)
    {
        var bar = _progressBarPool.Spawn();
        _progressBars.Add(bar);
        bar.Reset(WorldCanvas, position, progress, updatable);
        bar.DespawnedEvent -= _removeProgressBar;
        bar.DespawnedEvent += _removeProgressBar;
        OnPieceShown?.Invoke(WorldUiKind.ProgressBar);
        return bar;
    }

    public void RemoveProgressBar(ProgressBarView? bar)
    {
        if (bar is null) return;
        bar.StopListening();
        bar.DespawnedEvent -= _removeProgressBar;
        if (!_progressBars.Remove(bar)) return;
        _progressBarPool.Despawn(bar);
    }

    // ------------------------------------------------------------------ money text and marks

    public MoneyAdd SpawnMoneyAdd()
    {
        var money = _moneyAddPool.Spawn();
        _moneyAdds.Add(money);
        money.AttachTo(WorldCanvas);
        money.Init();
        return money;
    }

    public VIPMark SpawnVIPMark()
    {
        var mark = _vipMarkPool.Spawn();
        _vipMarks.Add(mark);
        mark.AttachTo(WorldCanvas);
        mark.Init();
        OnPieceShown?.Invoke(WorldUiKind.VipMark);
        return mark;
    }

    public void RemoveVIPMark(VIPMark? mark)
    {
        if (mark is null || !_vipMarks.Remove(mark)) return;
        mark.Hide();
        mark.Stand();
        _vipMarkPool.Despawn(mark);
    }

    /// <summary>The floating "+ text" at <paramref name="position"/> (one shared object).</summary>
    public void ShowMoneyText(ReadOnlySpan<char> text, Vector3 position)
    {
        var money = _mainMoneyTextShow ??= SpawnMoneyAdd();
        money.UpdatePosition(position);
        money.ShowMoneyCount(text);
        OnPieceShown?.Invoke(WorldUiKind.MoneyText);
    }

    /// <summary>The keep-playing panel at <paramref name="position"/>; <paramref name="closed"/> closes it.</summary>
    public void OpenKeepPlayingPanel(Vector3 position, out Action closed)
    {
        var money = _mainMoneyTextShow ??= SpawnMoneyAdd();
        money.OpenPanel(out closed);
        money.UpdatePosition(position);
    }

    // ------------------------------------------------------------------ screen messages

    public MessageUI? SpawnMessage(string text)
    {
        if (ScreenRoot is not { } root) return null;
        var message = _messagePool.Spawn();
        message.OnFinished -= _removeMessage;
        message.OnFinished += _removeMessage;
        _messages.Add(message);
        message.Spawn(root, text);
        OnPieceShown?.Invoke(WorldUiKind.Message);
        return message;
    }

    public void RemoveMessage(MessageUI message)
    {
        message.OnFinished -= _removeMessage;
        if (!_messages.Remove(message)) return;
        _messagePool.Despawn(message);
    }

    // ------------------------------------------------------------------ flying currency

    /// <summary>
    /// Icons of <paramref name="type"/> (money or premium) fly from <paramref name="screenPosition"/> (pixels;
    /// zero means the pointer) to their HUD counter: one per <c>Conversion</c> of <paramref name="count"/>,
    /// at least one and at most <c>Max</c>, each 0.01 s after the one before. Nothing shows for another
    /// currency, a currency without a setup, or one whose counter is not on screen.
    /// </summary>
    /// <returns>How many icons were sent.</returns>
    public int SpawnResourceBubble(GameParamType type, float count, Vector2 screenPosition)
    {
        if (type is not (GameParamType.Soft or GameParamType.Hard) || count <= 0f) return 0;
        var setup = FindSetup((GamePlayElement)(int)type);
        if (setup is null || ScreenRoot is not { } root) return 0;
        if (screenPosition.LengthSquared() < ZERO_SQR) screenPosition = _world.GetService<InputState>()?.PointerPosition ?? Vector2.Zero;
        if (!TryGetTargetPosition(setup.Type, out var target)) return 0;
        var conversion = Math.Max(1, setup.Conversion);
        var n = Math.Clamp((int)(count / conversion), 1, Math.Max(1, setup.Max));
        for (var i = 0; i < n; i++)
        {
            var bubble = _resourceBubblePool.Spawn();
            bubble.OnFinished -= _removeResourceBubble;
            bubble.OnFinished += _removeResourceBubble;
            _resourceBubbles.Add(bubble);
            bubble.Spawn(root, screenPosition, target, setup.Icon, ICON_DELAY_STEP * i, InsideUnitCircle());
            OnPieceShown?.Invoke(WorldUiKind.CurrencyIcon);
        }
        return n;
    }

    public void RemoveResourceBubble(ResourceBubbleUI bubble)
    {
        bubble.OnFinished -= _removeResourceBubble;
        if (!_resourceBubbles.Remove(bubble)) return;
        _resourceBubblePool.Despawn(bubble);
    }

    /// <summary>The centre of the counter on screen; laid out first when the interface has not been yet (a run without a window).</summary>
    public bool TryGetTargetPosition(GamePlayElement element, out Vector2 position)
    {
        position = Vector2.Zero;
        if (GetCurrencyTarget(element) is not { } counter || !counter.GameObject.ActiveInHierarchy) return false;
        if (counter.ScreenRect.IsEmpty) UIEventSystem.Find(_world)?.UpdateLayout();
        position = counter.ScreenRect.Center;
        return position.LengthSquared() >= ZERO_SQR;
    }

    private ResourceBubbleSetup? FindSetup(GamePlayElement element)
    {
        var setups = _sceneData.ResourceBubbleSetups;
        for (var i = 0; i < setups.Count; i++)
            if (setups[i].Type == element) return setups[i];
        return null;
    }

    private Vector2 InsideUnitCircle()
    {
        var angle = _random.NextSingle() * MathF.Tau;
        var radius = MathF.Sqrt(_random.NextSingle());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
