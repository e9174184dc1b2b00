#version 330 core
// The silhouette: every covered pixel of the mask becomes white.
out vec4 fragColor;

void main()
{
    fragColor = vec4(1.0);
}
