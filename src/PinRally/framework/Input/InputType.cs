/*
 * Numbers the input slots, so that values 0 to 9 index InputCommand's arrays directly.
 */
namespace KInput;

public enum InputType
{
    Input_None = -1,
    Input_left = 0, Input_right = 1, Input_foward = 2, Input_back = 3,
    Input_function0 = 4, Input_function1 = 5, Input_function2 = 6, Input_function3 = 7, Input_function4 = 8, Input_function5 = 9,
    Input_MaxType = 10,
}
