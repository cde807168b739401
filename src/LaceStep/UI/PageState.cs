/*
 * The page's state setter enables its canvas only for Open.
 */
namespace LaceStep.UI;

public enum PageState
{
    Open = 0,
    Close = 1,
}
