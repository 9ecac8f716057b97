/*
 * Carries one drum stroke: its step, voice and velocity.
 */
namespace Beatrova.Content.Music.Composition;

internal readonly record struct DrumHit(int Step, DrumVoice Voice, float Velocity);
