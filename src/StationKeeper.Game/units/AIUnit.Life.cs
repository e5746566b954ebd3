/*
 * Starts and ends one life of a pooled unit. Reset wipes what the previous life left, takes the
 * new configuration, sets the unit up by skin, and only then sends it walking. Despawned undoes
 * this on return to the pool by stopping delayed calls and timers and dropping the subscribers.
 * The fields cleared here are shared with the cell, following, paying and leaving code, so state
 * added there that must not outlive a life has to be cleared here too.
 */
using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

// One life of a pooled civilian: taking a configuration, forgetting the previous life, returning to the pool.
public partial class AIUnit
{
    public override void Reset(params object[] args)
    {
        // Too few arguments or a wrong first one leave the unit as it was, without an error; a
        // wrong type among the other three throws in the casts below.
        if (args.Length < 4 || args[0] is not UnitConfig config) return;
        Reset(config, (Vector3)args[1], (Vector3)args[2], (Quaternion)args[3]);
    }

    /// <summary>Pool re-initialisation: takes the configuration and starts the walk from <paramref name="from"/> to <paramref name="target"/>.</summary>
    public void Reset(UnitConfig config, Vector3 from, Vector3 target, Quaternion rotation)
    {
        Construct();
        ClearLife();
        // Must be set before the switch and NormalizeSpeed, since ConfigValue reads its parameters
        // from here.
        UnitConfig = config;
        _skin = config.Skin;
        OnCollider();
        SetDefaultObstacleRadius();

        Params.CreateParams(this, config.ParamConfigs);
        CreateParameters();
        Init();

        switch (_skin)
        {
            case UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2 or UnitSkinType.Prisoner_Bane or UnitSkinType.Prisoner_Joker:
                SetUpPrisoner();
                // The cast drops the fraction, and a missing Soft gives 0, which makes GetIncome 0
                // as well.
                _softCount = (int)ConfigValue(GameParamType.Soft, 0f);
                ShowBubble(CachedTexts.Name(_skin));
                if (UnitSkinRules.IsVipPrisoner(_skin)) HideBubble();
                AfterPrisonerSetUp();
                break;
            case UnitSkinType.PrisonerTutorial:
                SetUpPrisoner();
                _softCount = (int)ConfigValue(GameParamType.Soft, 0f);
                // Only the bubble says Prisoner2; the skin stays PrisonerTutorial until
                // SetSkinForTutorial changes it.
                ShowBubble(nameof(UnitSkinType.Prisoner2));
                AfterPrisonerSetUp();
                break;
            case UnitSkinType.Convicted:
                SetUpPrisoner();
                _convictedType = ConvictedType.None;
                ShowBubble(nameof(UnitSkinType.Prisoner1));
                _softCount = (int)ConfigValue(GameParamType.Soft, 0f);
                // Prisoners get their register in MoveToCell from the cell's CashierPointId. A
                // convicted unit goes to the court through MoveToJudge, which sets none, so it is
                // found here.
                _cashRegister = _points.GetPointByPlaceId(PointType.CashRegister, 2) as CashRegisterPoint;
                _spawnMoneyPoint = _cashRegister?.Storage?.ItemsMoneyContainer ?? _spawnMoneyPoint;
                AfterPrisonerSetUp();
                break;
            case UnitSkinType.Visitor:
                HideBubble();
                if (_agent is not null && _levels.CurrentLevel?.LeavePrisonerPoint is { } exit)
                {
                    _agent.Enabled = true;
                    _agent.SetDestination(exit.Position);
                }
                break;
            case UnitSkinType.PoliceMan:
                HideBubble();
                break;
            default:
                Log.Error(UNKNOWN_SKIN);
                break;
        }

        // OnEndTransaction unsubscribes once the unit has paid, so each life must subscribe again;
        // removing first keeps a single subscription.
        _items.OnEndTransactionFromTo.Remove(_onTransactionEnd);
        _items.OnEndTransactionFromTo.Add(_onTransactionEnd);
        NormalizeSpeed();
        _selectCycle?.SetActive(false);
        ShowSkinVisual(_skin);
        // The mark is cleared before AttachVipBoost, which sets it at once when the boost is
        // already running; the other way round would wipe it.
        IsVIP = false;
        _vipPrisonerVisual?.SetActive(false);
        _vipPrisonerVFX?.SetActive(false);
        AttachVipBoost();
        GoTo(from, target, rotation, UnitSkinRules.IsStreetPrisoner(_skin));
    }

    /// <summary>What a unit carries from its previous life is dropped here; the VIP mark too, so a reused unit never arrives as a former VIP.</summary>
    private void ClearLife()
    {
        // Comes first so that a delayed step of the last life, such as LeaveCellDelayed, cannot
        // act on the new one.
        InvokeSystem.CancelInvoke(this, true);
        _isWasVip = false;
        _isWasAngry = false;
        _isHasPoliceMan = false;
        _convictedType = ConvictedType.None;
        _myOwner = null;
        _saveOwner = null;
        _policemanTarget = null;
        _currentAssistant = null;
        _currentPoint = null;
        _currentPointID = 0;
        _currentCell = null;
        _leftCell = null;
        _currentJudgePoint = null;
        // Only the references go: seats are freed in OnTakeUnit or OnStayOver, not here.
        _currentPrisonSeat = null;
        _currentVisitorSeat = null;
        _currentConvictedSeat = null;
        _cashRegister = null;
        _stayRotation = MathUtil.FromEuler(0f, 180f, 0f);
        _waitForRegister = false;
        _judgePaused = false;
        _isResume = false;
        _softCount = 0;
        ProgressBarVisible = false;
        ProgressBarTextVisible = false;
        BodyVisible = true;
        ShowEmoji(EmotionState.None);
        State = UnitState.Idle;
        _interactiveView?.GameObject.SetActive(true);
        _interactiveView?.ActivateCollider();
    }

    /// <summary>
    /// The first entry of the type wins, even when its value is 0; the fallback serves only a
    /// missing configuration, list or entry.
    /// </summary>
    private float ConfigValue(GameParamType type, float fallback)
    {
        var list = UnitConfig?.ParamConfigs;
        if (list is null) return fallback;
        for (var i = 0; i < list.Count; i++)
            if (list[i].ParamType == type) return list[i].BaseValue;
        return fallback;
    }

    /// <summary>Returned to the pool: drop every listener, timer and parameter of this life.</summary>
    public void Despawned()
    {
        InvokeSystem.CancelInvoke(this, true);
        _items.OnEndTransactionFromTo.Remove(_onTransactionEnd);
        Progresses.RemoveProgresses(this);
        Params.RemoveParams(this);
        _timers.Clear();
        ReleaseWorldUi();
        if (_agent is not null) _agent.Enabled = false;
        // Subscribers are dropped with the life, so an owner must subscribe again for the next
        // one. The VIP boost subscription stays, and OnBoostChanged ignores it while the object is
        // inactive.
        OnChangeOwner.Clear();
        OnMoveToCell.Clear();
        OnLeaving = null;
        OnJudgement = null;
        OnAdjudication = null;
        OnDecreaseCounter = null;
        OnPlayerTakeCriminal = null;
        OnPaid = null;
    }
}
