namespace LaceStep.Core;

/// <summary>A designer-edited record that knows the resource path it is stored under.</summary>
public interface IConfigAsset
{
    static abstract string ResourcePath { get; }
}
