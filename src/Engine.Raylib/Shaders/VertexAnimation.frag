#version 330
// The glyph keeps its texel colour; the key opacities fade it.
in vec2 fragTexCoord;
in float fragAlpha;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    finalColor = vec4(texel.rgb * colDiffuse.rgb, texel.a * colDiffuse.a * fragAlpha);
}
