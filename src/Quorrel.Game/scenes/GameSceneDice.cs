/*
 * Builds one dice as stacked layers: the resting face, the rolling picture, a grey shade and an
 * arrow above it. A GameDiceController on the dice gets all of them, and a DiceController2 on the
 * rolling layer points back to it. The roll and the arrow start hidden, and the button starts
 * disabled.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Board;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>A seat's dice: the face, the rolling animation, the arrow inviting the local player and the grey overlay.</summary>
internal static class GameSceneDice
{
    public const float Size = 140;
    /// <summary>Length of the rolling animation, in seconds.</summary>
    public const float RollSeconds = 0.6f;
    private const float FramesPerSecond = 20;

    public static ScreenObject Build(ScreenObject parent, float x, float y)
    {
        var art = GameScenePictures.Art;
        var dice = Place(parent, "Dice", x, y, Size, Size);
        var button = dice.AddComponent<Button>();
        button.Interactable = false;
        // The grey overlay shows when the dice is not in use; the button itself is not dimmed.
        button.GreyWhenNotInteractable = false;
        var face = Fill(dice, "Value");
        // Index 5 is the sixth face, shown until another is set.
        AddImage(face, art.DiceFaces[5]);
        var roll = Fill(dice, "Anim");
        var rollImage = AddImage(roll, art.DiceRollFrames[0]);
        var animator = roll.AddComponent<Animator>();
        animator.AddState(new AnimationClip(DiceController2.RollAnimation, RollSeconds, (obj, t) =>
        {
            var frames = art.DiceRollFrames;
            // A roll steps through 0.6 * 20 = 12 frames; halfway, at t = 0.5, the index is 6. The
            // remainder wraps the index when the art has fewer frames, and also at t = 1, where
            // the product reaches 12.
            rollImage.Picture = frames[(int)(t * RollSeconds * FramesPerSecond) % frames.Count];
            // One full turn that slows towards its end and stops upright. The scale swells to 1.25
            // halfway and returns to 1, so the roll ends at the size of the resting face.
            obj.Rotation = 360f * Ease.OutQuad(t);
            obj.Scale = new Vector2(1f + 0.25f * MathF.Sin(MathF.PI * t));
        }));
        var shade = Fill(dice, "NotInteractable");
        AddPanel(shade, Color32.Black.WithAlpha(110), radius: 30);
        var arrow = Place(dice, "Arrow", Size / 2, -56, 72, 60);
        AddImage(arrow, GameScenePictures.Arrow);
        // Swings between -70 and -42 around the resting height of -56. The sine is zero at both
        // ends of the clip, so the loop has no jump.
        arrow.AddComponent<Animator>().AddState(new AnimationClip("Bounce", 0.8f,
            (obj, t) => obj.LocalPosition = new Vector2(Size / 2, -56 - 14 * MathF.Sin(MathF.PI * 2 * t)), loop: true)).Play("Bounce");
        arrow.SetActive(false);

        var controller = dice.AddComponent<GameDiceController>();
        controller.diceValueSprites = [.. art.DiceFaces];
        controller.diceValueObject = face;
        controller.diceAnim = roll;
        controller.arrowObject = arrow;
        controller.notInteractable = shade;
        controller.rollSound = art.Sounds.DiceRoll;
        // The rolling layer carries its own component because the animator sits there; mainDice is
        // its link to the dice as a whole.
        roll.AddComponent<DiceController2>().mainDice = controller;
        roll.SetActive(false);
        return dice;
    }
}
