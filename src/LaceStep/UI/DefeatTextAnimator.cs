/*
 * Behaves just as its base TitleSwing does, under its own sealed type.
 */
namespace LaceStep.UI;

public sealed class DefeatTextAnimator : TitleSwing
{
}
