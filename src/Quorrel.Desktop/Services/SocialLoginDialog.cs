using Quorrel.Client.Social;
using Quorrel.Engine;

namespace Quorrel.Desktop.Services;

/// <summary>
/// The stand-in social network's login screen, shown in the window: name and password, then log in, sign up or
/// cancel. Answers exactly once; an empty name or password is refused in the dialog itself.
/// </summary>
internal static class SocialLoginDialog
{
    public const string ObjectName = "SocialLoginDialog";

    public static void Show(Device device, Action<SocialLoginAnswer?> answer)
    {
        var dialog = OverlayDialog.Open(device, ObjectName, "Corvane login", 760);
        var name = dialog.AddTextField("Name", "Name", 150, TextFieldContent.Standard);
        var password = dialog.AddTextField("Password", "Password", 290, TextFieldContent.Password);
        var problem = dialog.AddText("Problem", "", 420, 70, 36);
        problem.Color = new Color32(200, 40, 40);

        void Submit(bool createAccount)
        {
            if (name.Value.Trim().Length == 0 || password.Value.Length == 0)
            {
                problem.Value = "Enter a name and a password.";
                return;
            }
            dialog.Close();
            answer(new SocialLoginAnswer(name.Value.Trim(), password.Value, createAccount));
        }

        var grey = new Color32(140, 146, 160);
        dialog.AnswerBackWith(dialog.AddButton("Cancel", "Cancel", grey, 0, 3, () =>
        {
            dialog.Close();
            answer(null);
        }));
        dialog.AddButton("SignUp", "Sign up", new Color32(66, 133, 244), 1, 3, () => Submit(true));
        dialog.AddButton("LogIn", "Log in", new Color32(76, 175, 80), 2, 3, () => Submit(false));
    }
}
