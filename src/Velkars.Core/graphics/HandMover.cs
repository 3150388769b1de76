/*
 * Moves a screen element along a sine inside an area. Start turns the range into a centre and
 * extents, and Step does nothing until Start has set rectTransform. Update feeds Step the frame
 * time, while timer and lastSinValue carry the phase from one call to the next.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Graphics;

/// <summary>How the pointing hand moves: to and fro, or sweeping one way and jumping back.</summary>
public enum HandMovementType
{
    PING_PONG = 0,
    ONE_DIRECTION = 1,
}

/// <summary>A pointing hand (a screen element) that glides inside a screen area along a sine.</summary>
public class HandMover : Behaviour
{
    public HandMovementType _movementType = HandMovementType.PING_PONG;
    public RectTransform? range;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public (Vector3 Center, Vector3 Extents) bounds;
    public float speed = 2f;
    public bool MoveX = true;
    public bool MoveY = true;
    public bool Reverse;
    public bool MoveHalfDistance;
    public float timer;
    public float lastSinValue;

    protected override void Start()
    {
        rectTransform = Transform as RectTransform;
        if (rectTransform == null)
            return;
        if (range != null)
        {
            var corners = new Vector3[4];
            range.GetWorldCorners(corners);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 corner in corners)
            {
                Vector3 local = rectTransform.InverseTransformPoint(corner);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
            bounds = ((min + max) * 0.5f, (max - min) * 0.5f);
        }
        var anchored = rectTransform.AnchoredPosition;
        // The corners were measured from the hand itself, so its anchored position is added to
        // make the centre comparable with AnchoredPosition.
        bounds.Center += new Vector3(anchored.X, anchored.Y, 0);
        lastSinValue = MathF.Sin(timer * speed);
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (rectTransform == null)
            return;
        timer += dt;
        float a = MathF.Sin(timer * speed);
        Vector3 position;
        if (_movementType == HandMovementType.PING_PONG)
        {
            position = bounds.Center + bounds.Extents * a;
        }
        else
        {
            // A falling sine is the way back: the hand holds still and the timer gains 3 * dt in
            // all, so the return takes about a third of the time of the sweep.
            if (a < lastSinValue)
            {
                timer += 2f * dt;
                lastSinValue = a;
                return;
            }
            lastSinValue = a;
            // With half distance only a from 0 to 1 moves the hand: centre 10 and extent 50 give
            // 10 to 60 instead of -40 to 60.
            if (a < 0 && MoveHalfDistance)
                return;
            Vector3 offset = bounds.Extents * a;
            if (Reverse)
                offset = -offset;
            position = bounds.Center + offset;
        }
        var current = rectTransform.AnchoredPosition;
        rectTransform.AnchoredPosition = new Vector2(MoveX ? position.X : current.X, MoveY ? position.Y : current.Y);
    }
}
