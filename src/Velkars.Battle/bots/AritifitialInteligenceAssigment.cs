using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Bots;

/// <summary>
/// One thing a bot does: move to a point, attack a target, break away, stand still. Each kind decides itself when
/// it is done; the owning controller makes the first queued one current, updates it every frame and drops it
/// once completed. An initialised assignment older than <see cref="AI_ASSIGMENTS_TIME_EXPIRED_MAX"/> seconds is
/// told so at every update (while the owner watches for long assignments).
/// </summary>
public class AritifitialInteligenceAssigment
{
    public const float AI_ASSIGMENTS_TIME_EXPIRED_MAX = 10f;

    public AritifitialInteligence _aritifitialInteligence;
    /// <summary>Game time of <see cref="Initialize"/>; 0 while not initialised (no time-out then).</summary>
    public float _timeStamp;
    public bool _isCompleted;

    public AritifitialInteligenceAssigment(AritifitialInteligence owner) => _aritifitialInteligence = owner;

    public bool IsCompleted
    {
        get => _isCompleted;
        set => _isCompleted = value;
    }

    public bool GetCompleted() => _isCompleted;

    /// <summary>Called once, when the assignment becomes the current one.</summary>
    public virtual void OnStart() { }

    public virtual void Initialize() => _timeStamp = Time.Now;

    public virtual void OnTimeExpired() { }

    public virtual void UpdateAssigment() => UpdateTimeStamp();

    /// <summary>The time-out check: an initialised assignment older than 10 s is told at every update.</summary>
    public void UpdateTimeStamp()
    {
        if (_aritifitialInteligence._detectLongTimeAssigments && _timeStamp != 0
            && Time.Now - _timeStamp > AI_ASSIGMENTS_TIME_EXPIRED_MAX)
            OnTimeExpired();
    }

    /// <summary>Marks the assignment done and tells the owner, once.</summary>
    protected void CompleteAndNotify()
    {
        if (_isCompleted) return;
        _isCompleted = true;
        _aritifitialInteligence.OnAssigmentCompleted(this);
    }
}

/// <summary>A break-away of <see cref="_time"/> seconds from its creation.</summary>
public class AritifitialInteligenceAssigmentAvoid : AritifitialInteligenceAssigment
{
    public const float DefaultTime = 3f;

    public float _time = DefaultTime;
    /// <summary>The break-away's own start time (separate from the time-out's stamp).</summary>
    public new float _timeStamp;

    public AritifitialInteligenceAssigmentAvoid(AritifitialInteligence owner) : base(owner) => _timeStamp = Time.Now;

    public override void UpdateAssigment()
    {
        UpdateTimeStamp();
        if (Time.Now - _timeStamp > _time)
            CompleteAndNotify();
    }
}

/// <summary>Stand still for 1 or 2 s from the moment it becomes current; the owner is not told when it ends.</summary>
public class AritifitialInteligenceStandAssigment : AritifitialInteligenceAssigment
{
    public float _endTimestamp;

    public AritifitialInteligenceStandAssigment(AritifitialInteligence owner) : base(owner) { }

    public override void OnStart() => _endTimestamp = Time.Now + EngineRandom.Range(1, 3);

    public override void UpdateAssigment()
    {
        UpdateTimeStamp();
        IsCompleted = Time.Now > _endTimestamp;
    }
}
