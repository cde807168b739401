namespace LaceStep.Level;

/// <summary>An apple: eating it feeds the booster.</summary>
public sealed class Apple : FoodItem
{
    protected override void Register() => VisibleController.AddedApple(this);

    protected override void Unregister() => VisibleController.RemoveApple(this);
}
