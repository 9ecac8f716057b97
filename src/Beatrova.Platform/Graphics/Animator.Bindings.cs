/*
 * Carries the animator's computed numbers and pictures to scene objects and reads present values
 * back. Rebind makes one binding for each distinct path and property, and one sprite binding for
 * each path; states reach them by index, so states that move the same number share its rest value
 * and fade bookkeeping. Begin stores what Read returns as the start of a crossfade, then Sample
 * fills Target from the curves, blends from that start and calls Write. The bindings only hold
 * this state: Sample decides what is written and when.
 */
using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Graphics;

/// <summary>What a state's curves and picture swaps are bound to: a part's transform property or its sprite renderer, found by path below the animator.</summary>
public sealed partial class Animator
{
    /// <summary>One animated number on one object.</summary>
    private sealed class Binding
    {
        public Binding(string path, AnimatedProperty property, Transform? target)
        {
            Path = path;
            Property = property;
            TargetTransform = target;
        }

        public string Path { get; }

        public AnimatedProperty Property { get; }

        /// <summary>
        /// Null when the path found no child. The binding is kept even so, because the index maps
        /// built in Rebind count on its place in the list.
        /// </summary>
        public Transform? TargetTransform { get; }

        /// <summary>
        /// Read once, when BindingFor creates the binding. Relative curves add to it, and a blend
        /// back ends on it.
        /// </summary>
        public float Rest { get; set; }

        /// <summary>
        /// The object's value when the latest fade began, so a fade that interrupts another starts
        /// from the pose as it stands. With a snapshot of 10, a target of 20 and a weight of 0.25,
        /// Sample writes 12.5.
        /// </summary>
        public float Snapshot { get; set; }

        /// <summary>This frame's value from the current state (NaN when it does not animate it).</summary>
        public float Target { get; set; }

        /// <summary>
        /// Stays true while a state animates the property or a fade is still returning it to rest.
        /// The last sample of a fade clears it for a property the state leaves alone, which hands
        /// it back to game code.
        /// </summary>
        public bool Written { get; set; }

        /// <summary>
        /// Copied from Written when a fade begins, so only properties the animator was already
        /// driving are pulled back to rest.
        /// </summary>
        public bool BlendBack { get; set; }

        public float Read()
        {
            var t = TargetTransform;
            if (t is null || t.IsDestroyed)
            {
                // This zero reaches no object, since Write skips the same missing or destroyed
                // target.
                return 0f;
            }

            switch (Property)
            {
                case AnimatedProperty.PositionX:
                    return t is RectTransform rx ? rx.AnchoredPosition.X : t.LocalPosition.X;
                case AnimatedProperty.PositionY:
                    return t is RectTransform ry ? ry.AnchoredPosition.Y : t.LocalPosition.Y;
                case AnimatedProperty.PositionZ:
                    return t.LocalPosition.Z;
                case AnimatedProperty.RotationZ:
                    {
                        var z = t.LocalEulerAngles.Z;
                        // Angles above 180 become negative so that blends cross zero the short
                        // way: 350 reads as -10, and a fade to 10 turns 20 degrees instead of 340.
                        return z > 180f ? z - 360f : z;
                    }

                case AnimatedProperty.ScaleX:
                    return t.LocalScale.X;
                case AnimatedProperty.ScaleY:
                    return t.LocalScale.Y;
                case AnimatedProperty.ScaleZ:
                    return t.LocalScale.Z;
                default:
                    {
                        var c = ReadColor(t);
                        return Property switch
                        {
                            AnimatedProperty.ColorR => c.R,
                            AnimatedProperty.ColorG => c.G,
                            AnimatedProperty.ColorB => c.B,
                            _ => c.A,
                        };
                    }
            }
        }

        public void Write(float v)
        {
            var t = TargetTransform;
            if (t is null || t.IsDestroyed)
            {
                return;
            }

            switch (Property)
            {
                case AnimatedProperty.PositionX:
                    if (t is RectTransform rx)
                    {
                        rx.AnchoredPosition = rx.AnchoredPosition with { X = v };
                    }
                    else
                    {
                        t.LocalPosition = t.LocalPosition with { X = v };
                    }

                    break;
                case AnimatedProperty.PositionY:
                    if (t is RectTransform ry)
                    {
                        ry.AnchoredPosition = ry.AnchoredPosition with { Y = v };
                    }
                    else
                    {
                        t.LocalPosition = t.LocalPosition with { Y = v };
                    }

                    break;
                case AnimatedProperty.PositionZ:
                    t.LocalPosition = t.LocalPosition with { Z = v };
                    break;
                case AnimatedProperty.RotationZ:
                    // Replaces the whole rotation, so any tilt about x or y is lost. The curve's
                    // degrees become radians here.
                    t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * (MathF.PI / 180f));
                    break;
                case AnimatedProperty.ScaleX:
                    t.LocalScale = t.LocalScale with { X = v };
                    break;
                case AnimatedProperty.ScaleY:
                    t.LocalScale = t.LocalScale with { Y = v };
                    break;
                case AnimatedProperty.ScaleZ:
                    t.LocalScale = t.LocalScale with { Z = v };
                    break;
                default:
                    {
                        // Read afresh for each channel, so bindings for red and alpha on one
                        // object keep each other's result within the same sample.
                        var c = ReadColor(t);
                        c = Property switch
                        {
                            AnimatedProperty.ColorR => c with { R = v },
                            AnimatedProperty.ColorG => c with { G = v },
                            AnimatedProperty.ColorB => c with { B = v },
                            _ => c with { A = v },
                        };
                        WriteColor(t, c);
                        break;
                    }
            }
        }

        private static Color ReadColor(Transform t)
        {
            var g = t.GameObject.GetComponent<Graphic>();
            if (g is not null)
            {
                return g.Color;
            }

            var r = t.GameObject.GetComponent<SpriteRenderer>();
            return r?.Color ?? Color.White;
        }

        /// <summary>
        /// Looks for components in the same order as ReadColor, so a channel is written where it
        /// was read.
        /// </summary>
        private static void WriteColor(Transform t, Color c)
        {
            var g = t.GameObject.GetComponent<Graphic>();
            if (g is not null)
            {
                g.Color = c;
                return;
            }

            var r = t.GameObject.GetComponent<SpriteRenderer>();
            if (r is not null)
            {
                r.Color = c;
            }
        }
    }

    /// <summary>The sprite of one object's sprite renderer or UI image.</summary>
    private sealed class SpriteBinding
    {
        public SpriteBinding(string path, Transform? target)
        {
            Path = path;
            TargetTransform = target;
        }

        public string Path { get; }

        public Transform? TargetTransform { get; }

        /// <summary>
        /// Pictures switch at once, even during a fade, and have no rest value: a state without a
        /// track for this path leaves the last sprite showing. The sprite renderer comes first, so
        /// an image on the same object is left unchanged.
        /// </summary>
        public void Write(Sprite? sprite)
        {
            var t = TargetTransform;
            if (t is null || t.IsDestroyed)
            {
                return;
            }

            var r = t.GameObject.GetComponent<SpriteRenderer>();
            if (r is not null)
            {
                r.Sprite = sprite;
                return;
            }

            var image = t.GameObject.GetComponent<Image>();
            if (image is not null)
            {
                image.Sprite = sprite;
            }
        }
    }
}
