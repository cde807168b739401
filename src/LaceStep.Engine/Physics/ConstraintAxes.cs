/*
 * Turns a set of frozen axes into the opposite: the set of axes a body may still move along or
 * turn about.
 */
using Jitter2.Dynamics;

namespace LaceStep.Engine.Physics;

internal static class ConstraintAxes
{
    public static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        // Starts from full freedom and clears one bit per frozen axis, so no constraints gives
        // All, and FreezePositionX with FreezeRotationZ leaves LinearY, LinearZ, AngularX and
        // AngularY.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
