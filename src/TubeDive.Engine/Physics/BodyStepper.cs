using System.Numerics;

namespace TubeDive.Engine.Physics;

/// <summary>
/// Moves the dynamic bodies through one fixed step: gravity and drag (semi-implicit Euler), then
/// contacts with the solid colliders and the ground plane, pushed out along the shallowest
/// direction, with restitution and Coulomb friction. Bodies are taken in the order they were
/// made, so the same scene and seed give the same motion.
/// </summary>
internal static class BodyStepper
{
    /// <summary>Passes over the contacts each step: a body in a corner meets the second wall after the first push.</summary>
    private const int ContactPasses = 2;

    /// <summary>
    /// Impacts slower than what gravity adds in this many steps do not bounce: a resting body
    /// would otherwise hop by a hair every step and never sleep.
    /// </summary>
    private const float NoBounceSteps = 2f;

    /// <returns>How many bodies are awake and simulated after the step.</returns>
    public static int Step(ReadOnlySpan<DynamicBody?> bodies, ReadOnlySpan<Collider?> solids, Vector3 gravity, float? groundHeight, float dt)
    {
        int moving = 0;
        float quietImpact = gravity.Length() * dt * NoBounceSteps;
        for (int i = 0; i < bodies.Length; i++)
        {
            DynamicBody? body = bodies[i];
            if (body == null || !body.IsAlive || !body.IsActiveAndEnabled || !body.IsSimulated || body.IsSleeping)
            {
                continue;
            }

            body.SimulatedSeconds += dt;
            if (body.SimulatedSeconds >= body.SwitchOffAfter)
            {
                body.SwitchOff();
                continue;
            }

            Vector3 velocity = body.Velocity;
            if (body.UseGravity)
            {
                velocity += gravity * dt;
            }

            if (body.LinearDrag > 0f)
            {
                velocity *= 1f / (1f + (body.LinearDrag * dt));
            }

            Vector3 position = body.Transform.Position + (velocity * dt);
            bool touching = false;
            Vector3 reach = BodyContacts.Reach(body);
            for (int pass = 0; pass < ContactPasses; pass++)
            {
                bool pushed = false;
                if (groundHeight is float ground && position.Y - reach.Y < ground)
                {
                    Resolve(body, Vector3.UnitY, ground - (position.Y - reach.Y), quietImpact, ref position, ref velocity);
                    pushed = true;
                }

                for (int s = 0; s < solids.Length; s++)
                {
                    Collider? solid = solids[s];
                    if (solid == null || !solid.IsAlive || solid.IsTrigger)
                    {
                        continue;
                    }

                    solid.RefreshShape();
                    ref readonly WorldShape shape = ref solid.Shape;
                    Vector3 min = position - reach;
                    Vector3 max = position + reach;
                    if (min.X > shape.Max.X || max.X < shape.Min.X || min.Y > shape.Max.Y || max.Y < shape.Min.Y || min.Z > shape.Max.Z || max.Z < shape.Min.Z)
                    {
                        continue;
                    }

                    if (BodyContacts.Overlap(body, position, shape, out Vector3 normal, out float depth))
                    {
                        Resolve(body, normal, depth, quietImpact, ref position, ref velocity);
                        pushed = true;
                    }
                }

                touching |= pushed;
                if (!pushed)
                {
                    break;
                }
            }

            body.Transform.Position = position;
            body.SetVelocityQuietly(velocity);
            body.IsTouching = touching;
            if (touching && velocity.LengthSquared() < DynamicBody.RestSpeed * DynamicBody.RestSpeed)
            {
                body.RestSeconds += dt;
                if (body.RestSeconds >= DynamicBody.SleepDelay)
                {
                    body.Sleep();
                    continue;
                }
            }
            else
            {
                body.RestSeconds = 0f;
            }

            moving++;
        }

        return moving;
    }

    private static void Resolve(DynamicBody body, Vector3 normal, float depth, float quietImpact, ref Vector3 position, ref Vector3 velocity)
    {
        position += normal * depth;
        float into = Vector3.Dot(velocity, normal);
        if (into >= 0f)
        {
            return;
        }

        Vector3 along = velocity - (normal * into);
        float restitution = Math.Clamp(body.Restitution, 0f, 1f);
        float bounce = -into < quietImpact ? 0f : -into * restitution;

        // Friction takes sideways speed in proportion to the push the contact gives, and never
        // turns the body round.
        float push = bounce - into;
        float sideways = along.Length();
        if (sideways > 1e-6f)
        {
            float kept = Math.Max(0f, 1f - (Math.Max(0f, body.Friction) * push / sideways));
            along *= kept;
        }

        velocity = along + (normal * bounce);
    }
}
