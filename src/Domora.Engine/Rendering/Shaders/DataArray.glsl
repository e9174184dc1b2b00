// Element i of a vector array that arrives as a data texture: a sampler named after the property,
// one element per texel, rows as wide as the texture.
vec4 arrayElement(sampler2D array, int i)
{
    int width = textureSize(array, 0).x;
    return texelFetch(array, ivec2(i % width, i / width), 0);
}
