namespace LaceStep.Publisher;

/// <summary>The remote game settings the kit delivers.</summary>
public sealed class MornelGameConfig
{
    public int some_param;
    public float other_param = 2f;
    public string string_param = "";
}
