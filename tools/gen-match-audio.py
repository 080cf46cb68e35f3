#!/usr/bin/env python3
"""Writes the match view's short generated sounds and music clips into content/audio (16-bit mono WAV)."""
import math, os, struct, random
root=os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
os.makedirs(f'{root}/audio', exist_ok=True)

def wav(path, seconds, fn, rate=11025):
    n=int(seconds*rate)
    data=b''.join(struct.pack('<h', max(-32767,min(32767,int(fn(i/rate, i)*32767)))) for i in range(n))
    hdr=b'RIFF'+struct.pack('<I',36+len(data))+b'WAVEfmt '+struct.pack('<IHHIIHH',16,1,1,rate,rate*2,2,16)+b'data'+struct.pack('<I',len(data))
    open(path,'wb').write(hdr+data)

def music(notes, seconds):
    beat=seconds/len(notes)
    def f(t,i):
        k=int(t/beat); n=notes[k%len(notes)]; local=t-k*beat
        env=min(1,local*20)*max(0,1-local/beat)
        return 0.25*env*(math.sin(2*math.pi*n*t)+0.3*math.sin(4*math.pi*n*t))
    return f
rng=random.Random(7)
wav(f'{root}/audio/menu_music.wav', 4, music([262,330,392,330,294,349,440,349],4))
wav(f'{root}/audio/farmland_music.wav', 4, music([196,196,233,262,196,175,196,147],4))
wav(f'{root}/audio/shot.wav', 0.25, lambda t,i: (rng.random()*2-1)*0.6*math.exp(-t*18))
wav(f'{root}/audio/hit.wav', 0.15, lambda t,i: 0.5*math.sin(2*math.pi*140*t)*math.exp(-t*25))
wav(f'{root}/audio/death.wav', 0.5, lambda t,i: 0.4*math.sin(2*math.pi*(300-400*t)*t)*(1-t/0.5))

