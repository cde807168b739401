namespace LaceStep.Level;

/// <summary>Bad food: eating it empties the apple count outside boost mode.</summary>
public sealed class Shit : FoodItem
{
    protected override void Register() => VisibleController.AddedShit(this);

    protected override void Unregister() => VisibleController.RemoveShit(this);
}
