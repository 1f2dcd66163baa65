using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// The local pose an object had after each of the last two frames that ran a physics step, and
/// the step count of each: what <see cref="DrawnPoses"/> draws it between. Kept on the transform,
/// made once when the object is first followed, so following allocates nothing afterwards.
/// </summary>
internal sealed class SteppedPose
{
    // A move farther than this between two stepped frames is a placement (a restart, a
    // teleport), drawn where it lands instead of swept across in one step.
    private const float JumpDistance = 10f;

    // Frames an object moved in a frame without a step is drawn as it stands.
    private const int PerFrameHold = 30;

    // At 60 frames and 50 steps a second one frame in six has no step; two moves in such frames
    // this close are two in a row.
    private const int MovesApart = 12;

    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public long PreviousStep;
    public long Step;

    /// <summary>The frame of the last sample; a pose not sampled in the frame being drawn is drawn as the transform has it.</summary>
    public int Frame = -1;

    // Until this frame the object counts as moved every frame, and is drawn as it stands.
    private int _perFrameUntil;

    // The last frame without a step in which the object moved: two such moves close together
    // are something moving it every frame, one alone a placement (a restart, the camera taking over).
    private int _unsteppedMove = int.MinValue / 2;

    /// <summary>Whether the frame draws the object between its stepped poses (sampled this frame, and not moved every frame of late).</summary>
    public bool DrawnBetween(int frame) => Frame == frame && frame >= _perFrameUntil;

    /// <summary>
    /// Takes the pose after this frame. After a frame that stepped, the last pose becomes the
    /// previous one; a pose that changed in a frame with no step was moved by a script outside
    /// the steps and is drawn where it is, with nothing to ease from, as is a <paramref name="cut"/>.
    /// </summary>
    public void Sample(Transform transform, int frame, long step, bool stepped, bool cut)
    {
        Vector3 position = transform.LocalPosition;
        Quaternion rotation = transform.LocalRotation;
        if (cut || Frame != frame - 1 || frame < _perFrameUntil || Vector3.DistanceSquared(position, Position) > JumpDistance * JumpDistance)
        {
            Restart(position, rotation, step);
        }
        else if (stepped)
        {
            (PreviousPosition, PreviousRotation, PreviousStep) = (Position, Rotation, Step);
            (Position, Rotation, Step) = (position, rotation, step);
        }
        else if (position != Position || rotation != Rotation)
        {
            // Something moves it every frame (a dance on a wheel): eased between steps it would
            // lag and catch up in turn, so for a while it is drawn where it stands.
            Restart(position, rotation, step);
            if (frame - _unsteppedMove <= MovesApart) _perFrameUntil = frame + PerFrameHold;
            _unsteppedMove = frame;
        }
        Frame = frame;
    }

    /// <summary>The local matrix at <paramref name="drawnStep"/>, counted in steps, with the scale as the transform has it.</summary>
    public Matrix4x4 LocalMatrixAt(double drawnStep, Vector3 scale)
    {
        float t = Step == PreviousStep ? 1f : (float)Math.Clamp((drawnStep - PreviousStep) / (Step - PreviousStep), 0.0, 1.0);
        Vector3 position = Vector3.Lerp(PreviousPosition, Position, t);
        Quaternion rotation = Quaternion.Slerp(PreviousRotation, Rotation, t);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    private void Restart(Vector3 position, Quaternion rotation, long step)
    {
        (PreviousPosition, PreviousRotation, PreviousStep) = (position, rotation, step);
        (Position, Rotation, Step) = (position, rotation, step);
    }
}
