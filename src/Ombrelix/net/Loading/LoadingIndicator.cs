/*
 * Update gathers frame time and steps the rotation once enough has built up; on the small
 * indicator a SpinnerArc reads its start angle from that rotation, so the arc turns.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Net;

/// <summary>Turns its image by 30 degrees clockwise every <see cref="turningSpeed"/> seconds.</summary>
public sealed class LoadingIndicator : Component
{
    public float turningSpeed = 1f;
    public float currentTime;
    public float rotation;

    protected override void Update()
    {
        currentTime += Time.deltaTime;
        if (currentTime < turningSpeed) return;
        rotation -= 30f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation % 360f * MathF.PI / 180f);
        // Surplus time is dropped: at 0.06, a 0.1 s frame still gives one step.
        currentTime = 0;
    }
}
