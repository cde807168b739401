using Jitter2.Dynamics;

namespace LaceStep.Engine.Physics;

// Friction of contacts from the two colliders' materials, refreshed after a material change.
internal sealed partial class PhysicsWorld
{
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_shapesById.TryGetValue(data.Key.Key1, out var a) && _shapesById.TryGetValue(data.Key.Key2, out var b))
        {
            data.Friction = PhysicMaterial.CombineFriction(a.Collider.EffectiveMaterial, b.Collider.EffectiveMaterial);
        }
    }

    /// <summary>A contact keeps the friction it began with; after a material change, existing ones are updated.</summary>
    private void RefreshFriction()
    {
        int changes = Scene.Runtime.MaterialChanges;
        if (changes == _seenMaterialChanges)
        {
            return;
        }

        _seenMaterialChanges = changes;
        foreach (var h in _dynamic)
        {
            foreach (var arbiter in h.Body.Contacts)
            {
                OnBeginCollide(arbiter);
            }
        }
    }
}
