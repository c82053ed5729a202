/*
 * SoundBuilder turns this choice into a curve, using a sine for unmatched values.
 */
namespace Quorrel.Game.Art.Sound;

public enum Waveform { Sine, Triangle, Square, Saw }
