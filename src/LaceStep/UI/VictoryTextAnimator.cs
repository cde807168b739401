/*
 * Adds nothing to TitleSwing, whose Awake starts the endless swing.
 */
namespace LaceStep.UI;

public sealed class VictoryTextAnimator : TitleSwing
{
}
