using System.Numerics;
using EngineColor = LaceStep.Engine.Mathematics.Color;

namespace LaceStep.Desktop;

/// <summary>One mesh of a model as it is drawn: its name, its world pose, its material and the colour that gives.</summary>
internal readonly record struct IconPart(string Mesh, Matrix4x4 World, LaceStep.Engine.Rendering.Material? Material, EngineColor Color);
