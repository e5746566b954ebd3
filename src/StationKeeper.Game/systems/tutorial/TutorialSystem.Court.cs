using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

// The court guide (region 3): from the first defendant on the bench to his payment at the court's register.
// Each pointing step shows what the newcomer needs now: a station the step needs that is still for sale is
// built first, and a defendant is fetched from the bench before the judge is pointed at. What a step shows is
// worked out again whenever the player takes someone or buys something, so the guide never points at a judge
// for a defendant nobody leads (officers' takes end the take step as well as the player's).
public partial class TutorialSystem
{
    public const string BUY_BENCH_TIP = "tut_buy_bench";
    public const string BUY_JUDGE_TIP = "tut_buy_judge";
    public const string TAKE_CONVICTED_TIP = "tut_take_convicted";

    private Action<BasePointView>? _onCourtPurchase;
    private CollectableItemsFactory? _itemsFactory;
    private TutorialTarget _courtGenerator;
    private Transform? _courtPointed;
    private string? _courtTip;

    private CollectableItemsFactory Items => _itemsFactory ??= _container.Resolve<CollectableItemsFactory>();

    private StepEnd ShowConvicted()
    {
        _currentRoom = 3;
        IsPlaying = true;
        _flags.Set(GameFlag.Room3Tutorial, true);
        _flags.Set(GameFlag.TutorialFinished, false);
        EnableRoom3Objects(false);
        HideArrows();
        HideFinger();
        Input.InputOn();
        Later(MoveCameraToEntry2, 1f);
        _onCourtPurchase ??= OnCourtPurchase;
        Points.OnPointPurchased -= _onCourtPurchase;
        Points.OnPointPurchased += _onCourtPurchase;
        return StepEnd.On(GameEvents.ConvictedShowed);
    }

    private StepEnd TakeConvicted(TutorialConfig c)
    {
        HideArrows();
        HideFinger();
        if (Marker(TutorialTarget.ConvictedSeat) is null) return StepEnd.Next;
        // A defendant already follows the player: nothing is left to take.
        if (PlayerLeadsConvicted()) return StepEnd.Next;
        StartCourtPointing(c);
        return StepEnd.On(GameEvents.TakePrisoner);
    }

    private StepEnd MoveToJudge(TutorialConfig c)
    {
        HideAll(closeTip: true, hideFinger: true);
        if (Marker(TutorialTarget.JudgeTable) is null) return StepEnd.Next;
        // The defendant already sits in the dock: he has come to the judge.
        if (DefendantInDock()) return StepEnd.Next;
        StartCourtPointing(c);
        return StepEnd.On(GameEvents.CameToJudge);
    }

    private StepEnd WaitDecision()
    {
        HideAll(closeTip: true, hideFinger: true);
        // The judge already asks for his item: the decision has come.
        return JudgeAsking() ? StepEnd.Next : StepEnd.On(GameEvents.GotDecision);
    }

    private StepEnd MoveToGenerator(TutorialConfig c)
    {
        HideAll(closeTip: true, hideFinger: true);
        var judge = Marker(TutorialTarget.Judge) is { } m ? StationOf<JudgePoint>(m) : null;
        var kind = judge?.RequestedKind ?? GameParamType.None;
        _courtGenerator = GeneratorFor(kind);
        if (_courtGenerator == TutorialTarget.None || Marker(_courtGenerator) is null) return StepEnd.Next;
        // The player already carries what the judge asks for.
        if (Items.GetItemCountFromPlayer(kind) > 0) return StepEnd.Next;
        StartCourtPointing(c);
        return StepEnd.On(GameEvents.GotJudgeItem);
    }

    /// <summary>The generator marker that makes what the judge asks for.</summary>
    public static TutorialTarget GeneratorFor(GameParamType kind) => kind switch
    {
        GameParamType.Res5 => TutorialTarget.Generator2,
        GameParamType.Res3 => TutorialTarget.Generator1,
        _ => TutorialTarget.None,
    };

    private StepEnd GiveItemToJudge(TutorialConfig c)
    {
        HideAll(closeTip: true, hideFinger: true);
        if (Marker(TutorialTarget.Judge) is not { } marker) return StepEnd.Next;
        // The defendant's trial already goes on (his item came): nothing is left to hand over.
        if (StationOf<JudgePoint>(marker) is { BubbleVisible: false, CurrentUnit: { State: not UnitState.MovingToCell } }) return StepEnd.Next;
        StartCourtPointing(c);
        return StepEnd.On(GameEvents.Wait);
    }

    private StepEnd WaitVerdict()
    {
        HideAll(closeTip: true, hideFinger: true);
        // No trial runs any more: the verdict has been given.
        return AnyTrial() ? StepEnd.On(GameEvents.GivesJudgeItem) : StepEnd.Next;
    }

    private StepEnd MoveToCashRegister(TutorialConfig c)
    {
        HideAll(closeTip: true, hideFinger: true);
        if (Marker(TutorialTarget.CashRegisterRoom3) is null) return StepEnd.Next;
        StartCourtPointing(c);
        return StepEnd.On(GameEvents.ServedRoom3);
    }

    private StepEnd FinishRoom3()
    {
        EnableRoom3Objects(true);
        HideAll(closeTip: true, hideFinger: true);
        StopCourtGuidance();
        _flags.Set(GameFlag.Room3TutorialFinished, true);
        FinishTutorial();
        return StepEnd.Next;
    }

    private void StopCourtGuidance()
    {
        if (_onCourtPurchase is not null) Points.OnPointPurchased -= _onCourtPurchase;
        _courtPointed = null;
        _courtTip = null;
    }

    // ------------------------------------------------------------------ what a court step points at

    private void OnCourtPurchase(BasePointView point)
    {
        if (_currentTutorialId != COURT_REGION || CurrentStep is not { } c) return;
        PointCourtStep(c);
    }

    /// <summary>
    /// Every tutorial event while the court guide runs: after a take (the taken unit follows its new leader a
    /// moment later) the running step looks again at what it needs first.
    /// </summary>
    private void OnCourtEvent(GameEvents gameEvent)
    {
        if (gameEvent != GameEvents.TakePrisoner || _currentTutorialId != COURT_REGION) return;
        _refreshCourtStep ??= RefreshCourtStep;
        Later(_refreshCourtStep, COURT_REFRESH_DELAY);
    }

    private InvokeCallback? _refreshCourtStep;

    /// <summary>Seconds after a take before the court step looks again at who follows the player.</summary>
    public const float COURT_REFRESH_DELAY = 0.1f;

    private void RefreshCourtStep()
    {
        if (_currentTutorialId == COURT_REGION && CurrentStep is { } c) PointCourtStep(c);
    }

    /// <summary>A court step starts pointing: its arrows and tip are shown afresh.</summary>
    private void StartCourtPointing(TutorialConfig c)
    {
        _courtPointed = null;
        _courtTip = null;
        PointCourtStep(c);
    }

    /// <summary>
    /// Points the running court step's arrows and tip at what the newcomer needs now. The arrows are shown
    /// again only when their target changes.
    /// </summary>
    private void PointCourtStep(TutorialConfig c)
    {
        CustomTutorialTarget? marker;
        BasePointView? forSale = null;
        string? forSaleTip = null;
        var tip = c.StepActionParam2;
        switch (c.StepAction)
        {
            case TutorialStepAction.TakeConvicted:
                marker = Marker(TutorialTarget.ConvictedSeat);
                BenchForSale(marker, ref forSale, ref forSaleTip);
                break;
            case TutorialStepAction.MoveToJudge when !PlayerLeadsConvicted():
                // Nobody to bring yet (an officer's take ended the take step): a defendant first.
                marker = Marker(TutorialTarget.ConvictedSeat);
                tip = TAKE_CONVICTED_TIP;
                BenchForSale(marker, ref forSale, ref forSaleTip);
                break;
            case TutorialStepAction.MoveToJudge:
                marker = Marker(TutorialTarget.JudgeTable);
                if (marker is not null && StationOf<JudgePoint>(marker) is { IsBought: false } judge) (forSale, forSaleTip) = (judge, BUY_JUDGE_TIP);
                break;
            case TutorialStepAction.MoveToGenerator:
                marker = Marker(_courtGenerator);
                break;
            case TutorialStepAction.GiveItemToJudge:
                marker = Marker(TutorialTarget.Judge);
                break;
            case TutorialStepAction.MoveToCashRegister:
                marker = Marker(TutorialTarget.CashRegisterRoom3);
                if (marker is not null && StationOf<BuyPointView>(marker) is { IsBought: false } desk) (forSale, forSaleTip) = (desk, BUY_REGISTER_TIP);
                break;
            default:
                return;
        }
        if (marker is null) return;
        var at = forSale is not null ? PurchaseSpot(forSale) : marker.Transform;
        if (!ReferenceEquals(at, _courtPointed))
        {
            _courtPointed = at;
            _targetArrow.Show(at, marker.Offset);
            // Walking to the defendants' bench or to a purchase zone, the player's arrow points at the spot itself.
            var spotItself = forSale is not null || marker.Target == TutorialTarget.ConvictedSeat;
            _playerArrow.Show(at, spotItself ? Vector3.Zero : marker.Offset);
        }
        var text = forSaleTip ?? tip;
        if (string.IsNullOrEmpty(text) || text == _courtTip) return;
        _courtTip = text;
        TipWindow?.Open(PrettyPrint.ToLocalized(text));
    }

    private static void BenchForSale(CustomTutorialTarget? seat, ref BasePointView? forSale, ref string? tip)
    {
        if (seat is null || StationOf<ConvictedPoint>(seat) is not { IsBought: false } bench) return;
        forSale = bench;
        tip = BUY_BENCH_TIP;
    }

    /// <summary>Where a station for sale is bought: its purchase zone, or the station itself.</summary>
    private static Transform PurchaseSpot(BasePointView station) => station switch
    {
        ConvictedPoint { InteractiveView: { } zone } => zone.Transform,
        JudgePoint { InteractiveView: { } zone } => zone.Transform,
        _ => station.Transform,
    };

    // ------------------------------------------------------------------ what the court is doing

    private bool PlayerLeadsConvicted()
    {
        var followers = Units.GetAllUnitsFromPlayer();
        for (var i = 0; i < followers.Count; i++)
            if (followers[i].Skin == UnitSkinType.Convicted) return true;
        return false;
    }

    /// <summary>A defendant has reached a judge's dock (his trial runs or waits for its item).</summary>
    private bool DefendantInDock()
    {
        var points = Points.GetPoints();
        for (var i = 0; i < points.Count; i++)
            if (points[i] is JudgePoint { CurrentUnit: { State: not UnitState.MovingToCell } }) return true;
        return false;
    }

    private bool JudgeAsking()
    {
        var points = Points.GetPoints();
        for (var i = 0; i < points.Count; i++)
            if (points[i] is JudgePoint { BubbleVisible: true }) return true;
        return false;
    }

    private bool AnyTrial()
    {
        var points = Points.GetPoints();
        for (var i = 0; i < points.Count; i++)
            if (points[i] is JudgePoint { CurrentUnit: not null }) return true;
        return false;
    }
}
