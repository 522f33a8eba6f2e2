#version 330
// Shadow-map pass: only depth is written.
void main()
{
}
