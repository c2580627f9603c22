namespace Pitlane.Game.Vehicle;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Timing;
using Pitlane.Game.Content.Effects;
using Pitlane.Game.Kit;

/// <summary>
/// Contacts, sparks, crash sounds, damage marking, the repair step and the reset of an overturned
/// car. Body meshes are never bent: a hit only marks the car as damaged.
/// </summary>
public partial class CarController_Manager
{
    partial void DamageInit()
    {
        if (deformableMeshFilters == null || deformableMeshFilters.Length == 0)
        {
            var all = GetComponentsInChildren<MeshFilter>();
            var kept = new List<MeshFilter>(all.Length);
            foreach (var filter in all)
                if (!IsWheelModel(filter.transform)) kept.Add(filter);
            deformableMeshFilters = kept.ToArray();
        }

        LoadOriginalMeshData();

        var template = contactSparkle;
        if (template == null) return;
        for (int i = 0; i < maximumContactSparkle; i++)
        {
            var copy = ContactSparkle.Copy(template, transform.position, Quaternion.Identity);
            copy.transform.SetParent(allContactParticles != null ? allContactParticles.transform : transform, true);
            var sparks = copy.GetComponent<ParticleSystem>();
            if (sparks == null) continue;
            contactSparkeList.Add(sparks);
            sparks.emission.enabled = false;
        }
    }

    /// <summary>One record per deformable mesh. The records hold no vertices: the meshes are never bent, so there is nothing to put back.</summary>
    public void LoadOriginalMeshData()
    {
        originalMeshData = new originalMeshVerts[deformableMeshFilters.Length];
        for (int i = 0; i < originalMeshData.Length; i++) originalMeshData[i].meshVerts = Array.Empty<Vector3>();
    }

    private bool IsWheelModel(Transform t)
    {
        for (var at = t; at != null; at = at.parent)
        {
            if (at == FrontLeftWheelTransform || at == FrontRightWheelTransform || at == RearLeftWheelTransform || at == RearRightWheelTransform)
                return true;
            if (at == transform) break;
        }
        return false;
    }

    /// <summary>The part of an impact that counts as damage: hits along the car's vertical axis
    /// are weakened (a landing on the wheels gives nothing), side and front hits count fully.</summary>
    internal static Vector3 ImpactVector(Vector3 relativeVelocity, Vector3 contactNormal, Vector3 carUp) =>
        relativeVelocity * (1f - MathF.Abs(Vector3.Dot(contactNormal, carUp)));

    /// <summary>How hard an impact vector presses into the contact: |n · v̂| × |v|.</summary>
    internal static float ImpactStrength(Vector3 impact, Vector3 contactNormal)
    {
        float length = impact.Length();
        if (length <= 0f) return 0f;
        return MathF.Abs(Vector3.Dot(contactNormal, impact / length)) * length;
    }

    internal partial void CollisionEnter(Collision collision)
    {
        if (collision == null || collision.contactCount == 0) return;
        if (collision.relativeVelocity.Length() < minimumCollisionForce) return;

        if (OnVornPlayerCollision != null)
        {
            var manager = VornSceneManager.Instance;
            if (manager != null && manager.activePlayerVehicle == this) OnVornPlayerCollision(this, collision);
        }

        if (!useDamage) return;
        int layer = collision.gameObject != null ? collision.gameObject.layer : 0;
        if ((damageFilter & (1 << layer)) == 0) return;

        var contact = collision.contacts[0];
        CollisionParticles(contact.point);

        var impact = ImpactVector(collision.relativeVelocity, contact.normal, transform.up);
        if (ImpactStrength(impact, contact.normal) >= minimumCollisionForce)
        {
            repaired = false;
            localVector = transform.InverseTransformDirection(impact) * damageMultiplier / 50f;
            if (originalMeshData == null) LoadOriginalMeshData();
            for (int i = 0; i < deformableMeshFilters.Length; i++)
            {
                var filter = deformableMeshFilters[i];
                if (filter == null) continue;
                var original = i < originalMeshData.Length ? originalMeshData[i].meshVerts : null;
                DeformMesh(filter.mesh, original, collision, 0f, filter.transform, rot);
            }
        }

        var clips = crashClips;
        if (clips == null || clips.Length == 0) return;
        var own = contact.thisCollider != null ? contact.thisCollider.gameObject : null;
        var parentObject = transform.parent != null ? transform.parent.gameObject : null;
        if (own != null && parentObject != null && own == parentObject) return;
        crashSound = VornCreateAudioSource.NewAudioSource(gameObject, "Crash Sound AudioSource", 5f, 20f, VornSettings.maxCrashSoundVolume,
            clips[GameRandom.Range(0, clips.Length)], false, true, true);
        if (!crashSound.isPlaying) crashSound.Play();
    }

    /// <summary>Throws sparks at a contact from every emitter up to the first one still playing.</summary>
    public void CollisionParticles(Vector3 contactPoint)
    {
        for (int i = 0; i < contactSparkeList.Count; i++)
        {
            var sparks = contactSparkeList[i];
            if (sparks == null) continue;
            if (sparks.isPlaying) return;
            sparks.transform.position = contactPoint;
            sparks.emission.enabled = true;
            sparks.Play();
        }
    }

    /// <summary>Bodies do not bend in this game: the mesh is left as it is.</summary>
    public void DeformMesh(Mesh mesh, Vector3[] originalMesh, Collision collision, float cos, Transform meshTransform, Quaternion rot)
    {
    }

    internal partial void Damage()
    {
        if (repaired || !repairNow) return;
        repaired = true;
        if (originalMeshData == null) LoadOriginalMeshData();
        float dt = Time.deltaTime;
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var mesh = deformableMeshFilters[i] != null ? deformableMeshFilters[i].mesh : null;
            var original = i < originalMeshData.Length ? originalMeshData[i].meshVerts : null;
            // No record of the shape means nothing was taken from it: already whole.
            if (mesh == null || original == null || original.Length < mesh.vertexCount) continue;
            var vertices = mesh.vertices;
            for (int v = 0; v < vertices.Length; v++)
            {
                vertices[v] += (original[v] - vertices[v]) * 2f * dt;
                if (Vector3.Distance(original[v], vertices[v]) >= minimumVertDistanceForDamagedMesh) repaired = false;
            }
            mesh.vertices = vertices;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        if (repaired) repairNow = false;
    }

    /// <summary>Seconds a car must lie on its side or roof at walking pace before it is set upright.</summary>
    internal const float ResetDelay = 3f;

    internal partial void ResetCar()
    {
        float roll = transform.eulerAngles.Z;
        bool overturned = speed < 5f && rigid != null && !rigid.isKinematic && VornSettings.autoReset && roll > 60f && roll < 300f;
        if (!overturned) return;
        resetTime += Time.deltaTime;
        if (resetTime <= ResetDelay) return;
        transform.rotation = EulerMath.FromEuler(0f, transform.eulerAngles.Y, 0f);
        transform.position += Vector3.UnitY * 3f;
        resetTime = 0f;
    }
}
